namespace Wrenmark.Server.Portico;

/// <summary>One decrypted request: its action and items, the key material its answer goes out under, and its session if logged in.</summary>
internal sealed record PorticoRequest(
    string Action, string[] Items, byte[] Key, byte[] Iv, string Token, PorticoSession? Session, string Address);
