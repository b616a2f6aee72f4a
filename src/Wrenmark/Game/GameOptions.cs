namespace Wrenmark.Game;

/// <summary>
/// What the program hands the game at start: where the servers are, where data lives, and the
/// deployment settings. Values the game does not know by name stay in <see cref="Extra"/>.
/// </summary>
public sealed record GameOptions
{
    public string? ServerUrl { get; init; }
    public string? AvatarUrl { get; init; }
    public string? AccountUrl { get; init; }
    /// <summary>A file with the account server's public certificate.</summary>
    public string? AccountPublicKeyFile { get; init; }
    /// <summary>The account server's public certificate in memory (the embedded server's); wins over the file.</summary>
    public string? AccountCertificate { get; init; }
    public string? DataDir { get; init; }
    /// <summary>A development override of the device identifier.</summary>
    public string? DeviceId { get; init; }
    public string? Language { get; init; }
    public string? SupportEmail { get; init; }
    public string? StorePage { get; init; }
    public string? BonusResetEmail { get; init; }
    /// <summary>A scene to show instead of the game, by name ("gallery").</summary>
    public string? Scene { get; init; }
    /// <summary>Longest wait for a server reply, body included; null keeps the engine's default.</summary>
    public double? RequestTimeoutSeconds { get; init; }
    /// <summary>Largest server reply read, in MiB; null keeps the engine's default.</summary>
    public double? MaxReplyMegabytes { get; init; }
    /// <summary>Shows the developer log window's "+" button; off for players (its key opens the window all the same).</summary>
    public bool LogWindow { get; init; }
    public IReadOnlyDictionary<string, string> Extra { get; init; } = new Dictionary<string, string>();
}
