namespace Wrenmark.Server.Storage;

internal sealed partial class SqlSession
{
    /// <summary>A rewarded ad handed out; only the SHA-256 of its ticket is kept.</summary>
    public Task InsertAdViewAsync(byte[] ticketHash, long playerId, int seconds, DateTimeOffset issuedAt) =>
        Execute("INSERT INTO ad_views (ticket_hash, player_id, seconds, issued_at) VALUES (@h, @p, @s, @at)",
            ("@h", ticketHash), ("@p", playerId), ("@s", seconds), ("@at", Ms(issuedAt)));

    public Task<AdViewRow?> GetAdViewAsync(byte[] ticketHash) =>
        QueryOne("SELECT player_id, seconds, issued_at, completed_at, claimed_at FROM ad_views WHERE ticket_hash = @h",
            r => new AdViewRow(r.GetInt64(0), r.GetInt32(1), FromMs(r.GetInt64(2)),
                r.IsDBNull(3) ? null : FromMs(r.GetInt64(3)), r.IsDBNull(4) ? null : FromMs(r.GetInt64(4))),
            ("@h", ticketHash));

    /// <summary>
    /// The IS NULL test keeps the first completion time, so a repeated call changes nothing.
    /// </summary>
    public Task CompleteAdViewAsync(byte[] ticketHash, DateTimeOffset at) =>
        Execute("UPDATE ad_views SET completed_at = @at WHERE ticket_hash = @h AND completed_at IS NULL",
            ("@h", ticketHash), ("@at", Ms(at)));

    /// <summary>Completed views since <paramref name="since"/> that no bonus has taken yet.</summary>
    public async Task<int> CountOpenAdViewsAsync(long playerId, DateTimeOffset since) =>
        (await Query("SELECT 1 FROM ad_views WHERE player_id = @p AND completed_at >= @since AND claimed_at IS NULL",
            _ => 1, ("@p", playerId), ("@since", Ms(since)))).Count;

    /// <summary>Marks the oldest open completed view as rewarded; false when there is none.</summary>
    public async Task<bool> ClaimAdViewAsync(long playerId, DateTimeOffset since, DateTimeOffset at) =>
        await Execute(
            "UPDATE ad_views SET claimed_at = @at WHERE ticket_hash = (SELECT ticket_hash FROM ad_views " +
            "WHERE player_id = @p AND completed_at >= @since AND claimed_at IS NULL ORDER BY completed_at LIMIT 1)",
            ("@p", playerId), ("@since", Ms(since)), ("@at", Ms(at))) == 1;

    /// <summary>Closes every open view, so none carries into the next period.</summary>
    public Task CloseAdViewsAsync(long playerId, DateTimeOffset at) =>
        Execute("UPDATE ad_views SET claimed_at = @at WHERE player_id = @p AND claimed_at IS NULL",
            ("@p", playerId), ("@at", Ms(at)));

    public Task DeleteAdViewsBeforeAsync(long playerId, DateTimeOffset before) =>
        Execute("DELETE FROM ad_views WHERE player_id = @p AND issued_at < @b", ("@p", playerId), ("@b", Ms(before)));
}
