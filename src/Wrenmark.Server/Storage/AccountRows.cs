namespace Wrenmark.Server.Storage;

// Rows of the account and chat server; times are UTC instants.

internal sealed class AccountRow
{
    public long Id { get; set; }
    public string Username { get; set; } = "";
    public string Mail { get; set; } = "";
    public string Name { get; set; } = "";
    public string Icon { get; set; } = "";
    public byte[] PasswordHash { get; set; } = [];
    public byte[] PasswordSalt { get; set; } = [];
    public int PasswordIterations { get; set; }
    public int Role { get; set; }
    public bool Banned { get; set; }
    public double MinutesPlayed { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset? LastLoginAt { get; set; }
    public DateTimeOffset? PreviousLoginAt { get; set; }
}

/// <summary>A new password sent to the account's mail; it replaces the old one only when first used.</summary>
internal sealed record AccountResetRow(long AccountId, byte[] Hash, byte[] Salt, int Iterations, DateTimeOffset ExpiresAt);

internal sealed record AchievementRow(string Name, int Percent);

/// <summary>An abuse report as listed; the screenshot is read on its own.</summary>
internal sealed record ReportRow(long Id, long ReporterId, string Reporter, string Message, bool Done, DateTimeOffset CreatedAt);

internal sealed record NewsRow(long Id, string Title, string Text, DateTimeOffset CreatedAt);

internal sealed record LobbyRow(string Id, long HostId, string Host);

internal sealed record ChatMessageRow(long Id, string Sender, string Text, DateTimeOffset CreatedAt);

/// <summary>
/// A logged-in account-server session as the store keeps it: found by the hash of its id, its key,
/// vector and token sealed under the server's key, so a copy of the database opens no conversation.
/// </summary>
/// <remarks><see cref="TokenHash"/>: the game bearer token a player's chat login was made with; the session ends with it.</remarks>
internal sealed record AccountSessionRow(
    byte[] IdHash, long AccountId, byte[] Sealed, string? Lobby, long UnsavedMs, DateTimeOffset LastSeen, byte[]? TokenHash = null);
