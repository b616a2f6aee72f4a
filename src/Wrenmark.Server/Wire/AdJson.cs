using System.Text.Json.Serialization;

namespace Wrenmark.Server.Wire;

/// <summary>
/// One ad to show. <c>picture</c> names one of the game's own pictures; <c>ticket</c>, on rewarded ads
/// only, is what the client hands back once the ad has played to its end.
/// </summary>
internal sealed record AdJson(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("kind")] string Kind,
    [property: JsonPropertyName("sponsor")] string Sponsor,
    [property: JsonPropertyName("headline")] string Headline,
    [property: JsonPropertyName("text")] string Text,
    [property: JsonPropertyName("picture")] string Picture,
    [property: JsonPropertyName("color")] string Color,
    [property: JsonPropertyName("accent")] string Accent,
    [property: JsonPropertyName("seconds")] int Seconds,
    [property: JsonPropertyName("ticket")] string? Ticket);

internal sealed record AdCompleteJson([property: JsonPropertyName("rewarded")] bool Rewarded);
