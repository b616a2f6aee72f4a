namespace Wrenmark.Server.Storage;

/// <summary>
/// Storage behind the routes. A write runs as one atomic unit and writes are serialised,
/// so a unit may read, decide and change without racing another request.
/// </summary>
internal interface IGameStore : IDisposable
{
    Task<T> ReadAsync<T>(Func<IStoreSession, T> work, CancellationToken ct = default);

    Task<T> WriteAsync<T>(Func<IStoreSession, T> work, CancellationToken ct = default);
}

internal interface IStoreSession
{
    PlayerRow? GetPlayer(long id);
    PlayerRow? FindPlayerByEmail(string email);
    PlayerRow? FindPlayerByDevice(string deviceId);
    PlayerRow? FindPlayerByPromo(string promoCode);
    PlayerRow? FindPlayerByToken(byte[] tokenHash);
    long InsertPlayer(PlayerRow player);

    /// <summary>Saves everything but the balances, which only <see cref="ChangeBalance"/> moves.</summary>
    void UpdatePlayer(PlayerRow player);

    /// <summary>Moves the balances and writes the ledger row for it; returns the player as changed.</summary>
    PlayerRow ChangeBalance(long playerId, long coinsDelta, long eggsDelta, string reason, string? reference, DateTimeOffset at);
    IReadOnlyList<LedgerRow> ListLedger(long playerId);

    void AddToken(byte[] tokenHash, long playerId, DateTimeOffset at);
    void DeleteTokens(long playerId);

    IReadOnlyList<ChickenTypeRow> ListChickenTypes();
    ChickenTypeRow? GetChickenType(long id);
    long InsertChickenType(ChickenTypeRow type);

    IReadOnlyList<CellRow> ListCells(long playerId);
    CellRow? GetCell(long id);
    CellRow? FindCell(long playerId, int posX, int posY);
    long InsertCell(long playerId, int posX, int posY, DateTimeOffset at);
    void TouchCell(long id, DateTimeOffset at);

    IReadOnlyList<PlacedChickenRow> ListChickens(long playerId);
    PlacedChickenRow? GetChicken(long id);
    PlacedChickenRow? GetChickenOnCell(long cellId);
    long InsertChicken(long cellId, long chickenTypeId, DateTimeOffset at);
    void ResetLaying(long chickenId, DateTimeOffset at);
    void DeleteChicken(long chickenId);

    long InsertInvoice(InvoiceRow invoice);
    InvoiceRow? FindInvoice(string key);

    /// <summary>Moves a pending invoice on; false when it was not pending, so a replay changes nothing.</summary>
    bool SettleInvoice(long id, InvoiceStatus to, DateTimeOffset at);

    long InsertWithdrawal(WithdrawalRow withdrawal);
    IReadOnlyList<WithdrawalRow> ListWithdrawals(long playerId);

    bool HasSubscription(long subscriberId);
    void InsertSubscription(long subscriberId, long ownerId, DateTimeOffset at);
    IReadOnlyList<string?> ListSubscriberEmails(long ownerId);

    long InsertAction(ActionRow action);
    ActionRow? FindRunningAction(long nowUnix);

    void InsertReset(byte[] tokenHash, long playerId, DateTimeOffset expiresAt);

    /// <summary>Uses up a reset link; the player id when it was valid and unused.</summary>
    long? TakeReset(byte[] tokenHash, DateTimeOffset now);
}
