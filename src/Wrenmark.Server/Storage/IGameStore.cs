namespace Wrenmark.Server.Storage;

/// <summary>
/// Storage behind the routes; several server processes may share one. A write runs as one atomic unit.
/// A unit that reads, decides and changes a player's things first takes that player with
/// <see cref="IStoreSession.LockPlayerAsync"/>, which holds off every other unit on the same player
/// until this one ends, in this process or another.
/// </summary>
internal interface IGameStore : IDisposable
{
    Task<T> ReadAsync<T>(Func<IStoreSession, Task<T>> work, CancellationToken ct = default);

    /// <summary>
    /// A read unit of exactly one statement, which sees one moment of the database by itself: it runs
    /// without BEGIN and COMMIT around it (on PostgreSQL, one round trip instead of three). A second
    /// statement in it is refused.
    /// </summary>
    Task<T> ReadStatementAsync<T>(Func<IStoreSession, Task<T>> statement, CancellationToken ct = default);

    /// <summary>The unit may run more than once when the database reports a conflict, so it must not act outside the store.</summary>
    Task<T> WriteAsync<T>(Func<IStoreSession, Task<T>> work, CancellationToken ct = default);
}

internal interface IStoreSession : IAccountStoreSession
{
    Task<PlayerRow?> GetPlayerAsync(long id);

    /// <summary>The player as it is now, held for the rest of this write unit.</summary>
    Task<PlayerRow?> LockPlayerAsync(long id);

    /// <summary>
    /// The player with this e-mail, whatever its letter case. Addresses are kept in lower case; of two old
    /// rows that differ only in case, the one in lower case, or else the oldest, is the one found.
    /// </summary>
    Task<PlayerRow?> FindPlayerByEmailAsync(string email);

    /// <summary>Players whose e-mails differ only in letter case, as (id, e-mail) in groups; an operator settles them.</summary>
    Task<IReadOnlyList<(long Id, string Email)>> ListEmailTwinsAsync();
    Task<PlayerRow?> FindPlayerByDeviceAsync(string deviceId);
    Task<PlayerRow?> FindPlayerByPromoAsync(string promoCode);
    Task<PlayerRow?> FindPlayerByTokenAsync(byte[] tokenHash);
    Task<long> InsertPlayerAsync(PlayerRow player);

    /// <summary>Saves everything but the balances, which only <see cref="ChangeBalanceAsync"/> moves.</summary>
    Task UpdatePlayerAsync(PlayerRow player);

    /// <summary>
    /// Moves the balances and writes the ledger row for it; returns the player as changed. A change that would
    /// take a balance past what it can hold is refused (400) and changes nothing.
    /// </summary>
    /// <param name="earned">Change to the coins earned by play that may be withdrawn (see <see cref="PlayerRow.EarnedCoins"/>).</param>
    /// <param name="bought">Change to the coins bought with money that may be withdrawn.</param>
    Task<PlayerRow> ChangeBalanceAsync(long playerId, long coinsDelta, long eggsDelta, string reason, string? reference, DateTimeOffset at,
        long earned = 0, long bought = 0);
    Task<IReadOnlyList<LedgerRow>> ListLedgerAsync(long playerId);

    Task AddTokenAsync(byte[] tokenHash, long playerId, DateTimeOffset at);
    Task DeleteTokensAsync(long playerId);

    /// <summary>The hashes of the player's live bearer tokens.</summary>
    Task<IReadOnlyList<byte[]>> ListTokenHashesAsync(long playerId);

    Task<IReadOnlyList<ChickenTypeRow>> ListChickenTypesAsync();
    Task<ChickenTypeRow?> GetChickenTypeAsync(long id);
    Task<long> InsertChickenTypeAsync(ChickenTypeRow type);

    Task<IReadOnlyList<CellRow>> ListCellsAsync(long playerId);

    /// <summary>
    /// The bearer token's player's cells in field order (row, then column), each with its chicken and that
    /// chicken's type, if any, in one statement; null when the token is no player's.
    /// </summary>
    Task<IReadOnlyList<FieldCellRow>?> FindFieldByTokenAsync(byte[] tokenHash);
    Task<CellRow?> GetCellAsync(long id);
    Task<CellRow?> FindCellAsync(long playerId, int posX, int posY);
    Task<long> InsertCellAsync(long playerId, int posX, int posY, DateTimeOffset at);
    Task TouchCellAsync(long id, DateTimeOffset at);

    Task<IReadOnlyList<PlacedChickenRow>> ListChickensAsync(long playerId);
    Task<PlacedChickenRow?> GetChickenAsync(long id);
    Task<PlacedChickenRow?> GetChickenOnCellAsync(long cellId);
    Task<long> InsertChickenAsync(long cellId, long chickenTypeId, DateTimeOffset at);
    Task ResetLayingAsync(long chickenId, DateTimeOffset at);
    Task DeleteChickenAsync(long chickenId);

    Task<long> InsertInvoiceAsync(InvoiceRow invoice);
    Task<InvoiceRow?> FindInvoiceAsync(string key);

    /// <summary>Moves a pending invoice on; false when it was not pending, so a replay changes nothing.</summary>
    Task<bool> SettleInvoiceAsync(long id, InvoiceStatus to, DateTimeOffset at);

    Task<long> InsertWithdrawalAsync(WithdrawalRow withdrawal);
    Task<IReadOnlyList<WithdrawalRow>> ListWithdrawalsAsync(long playerId);
    Task<WithdrawalRow?> GetWithdrawalAsync(long id);
    Task<IReadOnlyList<WithdrawalRow>> ListPendingWithdrawalsAsync();

    /// <summary>Moves a pending payout on; false when it was not pending, so a second decision changes nothing.</summary>
    Task<bool> SettleWithdrawalAsync(long id, string to);

    Task<bool> HasSubscriptionAsync(long subscriberId);
    Task InsertSubscriptionAsync(long subscriberId, long ownerId, DateTimeOffset at);
    Task<IReadOnlyList<string?>> ListSubscriberEmailsAsync(long ownerId);

    Task<long> InsertActionAsync(ActionRow action);
    Task<ActionRow?> FindRunningActionAsync(long nowUnix);

    Task InsertResetAsync(byte[] tokenHash, long playerId, DateTimeOffset expiresAt);

    /// <summary>Uses up a reset link; the player id when it was valid and unused.</summary>
    Task<long?> TakeResetAsync(byte[] tokenHash, DateTimeOffset now);

    /// <summary>
    /// Counts one attempt against a fixed window that starts at a key's first attempt;
    /// false once the key is past its limit. Windows that have run out are dropped on the way.
    /// </summary>
    Task<bool> TakeAttemptAsync(string key, int limit, DateTimeOffset now, TimeSpan window);

    Task InsertAvatarAsync(string name, long playerId, byte[] picture, DateTimeOffset at);
    Task<byte[]?> GetAvatarAsync(string name);
    Task DeleteAvatarAsync(string name);

    Task InsertAccountSessionAsync(AccountSessionRow row);

    /// <summary>The live session, its idle clock restarted and the time since its last request counted; null when unknown or idle too long.</summary>
    Task<AccountSessionRow?> TouchAccountSessionAsync(byte[] idHash, DateTimeOffset now, TimeSpan idle);

    /// <summary>Takes counted time off the session; false when another request already took it.</summary>
    Task<bool> TakeSessionTimeAsync(byte[] idHash, long ms);

    Task SetSessionLobbyAsync(byte[] idHash, string lobby);
    Task DeleteAccountSessionAsync(byte[] idHash);
    Task DeleteAccountSessionsAsync(long accountId);
    Task DeleteIdleAccountSessionsAsync(DateTimeOffset now, TimeSpan idle);

    /// <summary>A rewarded ad handed out; only the SHA-256 of its ticket is kept.</summary>
    Task InsertAdViewAsync(byte[] ticketHash, long playerId, int seconds, DateTimeOffset issuedAt);
    Task<AdViewRow?> GetAdViewAsync(byte[] ticketHash);
    Task CompleteAdViewAsync(byte[] ticketHash, DateTimeOffset at);

    /// <summary>Completed views since <paramref name="since"/> that no bonus has taken yet.</summary>
    Task<int> CountOpenAdViewsAsync(long playerId, DateTimeOffset since);

    /// <summary>Marks the oldest open completed view as rewarded; false when there is none.</summary>
    Task<bool> ClaimAdViewAsync(long playerId, DateTimeOffset since, DateTimeOffset at);

    /// <summary>Closes every open view, so none carries into the next period.</summary>
    Task CloseAdViewsAsync(long playerId, DateTimeOffset at);
    Task DeleteAdViewsBeforeAsync(long playerId, DateTimeOffset before);
}
