using System.Text.Json.Serialization;

namespace Wrenmark.Server.Wire;

/// <summary>
/// The account server's public key in the certificate form clients read, and the script it belongs to,
/// built from the public address. Handed to a signed-in player, whose game trusts this server already.
/// </summary>
internal sealed record AccountKeyJson(
    [property: JsonPropertyName("account_key")] string AccountKey,
    [property: JsonPropertyName("account_url")] string AccountUrl);
