namespace Wrenmark.Server.Storage;

internal sealed partial class SqlSession
{
    private const string SessionColumns = "id_hash, account_id, sealed, lobby, unsaved_ms, last_seen, token_hash";

    public Task InsertAccountSessionAsync(AccountSessionRow row) =>
        Execute("INSERT INTO account_sessions (id_hash, account_id, sealed, lobby, unsaved_ms, last_seen, token_hash) " +
            "VALUES (@h, @a, @s, @l, @u, @at, @t)",
            ("@h", row.IdHash), ("@a", row.AccountId), ("@s", row.Sealed), ("@l", row.Lobby), ("@u", row.UnsavedMs),
            ("@at", Ms(row.LastSeen)), ("@t", row.TokenHash));

    /// <summary>The live session, its idle clock restarted and the time since its last request counted; null when unknown or idle too long.</summary>
    public Task<AccountSessionRow?> TouchAccountSessionAsync(byte[] idHash, DateTimeOffset now, TimeSpan idle) =>
        // One statement, so two instances answering the same session at once both count their time.
        QueryOne(
            // An instance whose clock is a little behind another's neither counts negative time nor moves the clock back.
            "UPDATE account_sessions SET unsaved_ms = unsaved_ms + CASE WHEN @now > last_seen THEN @now - last_seen ELSE 0 END, " +
            "last_seen = CASE WHEN @now > last_seen THEN @now ELSE last_seen END " +
            "WHERE id_hash = @h AND last_seen > @expired " +
            "AND (token_hash IS NULL OR EXISTS (SELECT 1 FROM tokens t WHERE t.hash = account_sessions.token_hash)) " +
            $"RETURNING {SessionColumns}",
            ReadSession, ("@h", idHash), ("@now", Ms(now)), ("@expired", Ms(now - idle)));

    /// <summary>Takes counted time off the session; false when another request already took it.</summary>
    public async Task<bool> TakeSessionTimeAsync(byte[] idHash, long ms) =>
        await Execute("UPDATE account_sessions SET unsaved_ms = unsaved_ms - @ms WHERE id_hash = @h AND unsaved_ms >= @ms",
            ("@h", idHash), ("@ms", ms)) == 1;

    public Task SetSessionLobbyAsync(byte[] idHash, string lobby) =>
        Execute("UPDATE account_sessions SET lobby = @l WHERE id_hash = @h", ("@l", lobby), ("@h", idHash));

    public Task DeleteAccountSessionAsync(byte[] idHash) =>
        Execute("DELETE FROM account_sessions WHERE id_hash = @h", ("@h", idHash));

    public Task DeleteAccountSessionsAsync(long accountId) =>
        Execute("DELETE FROM account_sessions WHERE account_id = @a", ("@a", accountId));

    /// <summary>
    /// Takes in the exact limit, which TouchAccountSessionAsync already refuses.
    /// </summary>
    public Task DeleteIdleAccountSessionsAsync(DateTimeOffset now, TimeSpan idle) =>
        Execute("DELETE FROM account_sessions WHERE last_seen <= @expired", ("@expired", Ms(now - idle)));

    private static AccountSessionRow ReadSession(System.Data.Common.DbDataReader r) =>
        new((byte[])r.GetValue(0), r.GetInt64(1), (byte[])r.GetValue(2), r.IsDBNull(3) ? null : r.GetString(3), r.GetInt64(4),
            FromMs(r.GetInt64(5)), r.IsDBNull(6) ? null : (byte[])r.GetValue(6));
}
