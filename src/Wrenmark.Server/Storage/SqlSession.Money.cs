/*
 * Reads and writes invoices and withdrawals through the session's shared command helpers. An
 * insert returns the id the database gave the row, and the settle methods take that id. Their
 * WHERE clause also asks for the pending status, so of two settlements the second matches no row
 * and returns false. No balance moves here: a caller that also changes coins needs both calls in
 * one write unit for them to commit together.
 */
using System.Data.Common;

namespace Wrenmark.Server.Storage;

internal sealed partial class SqlSession
{
    /// <summary>
    /// ReadInvoice reads these by position, so order matters: status is column 11, created_at 12. A
    /// column added in the middle shifts the later ones.
    /// </summary>
    private const string InvoiceColumns =
        "id, key, player_id, kind, payment_system, usd_cents, coins, pos_x, pos_y, chicken_type_id, cell_id, status, created_at";

    /// <summary>
    /// Kind and status are stored as enum member names, so renaming a member leaves old rows that
    /// ReadInvoice cannot parse.
    /// </summary>
    public Task<long> InsertInvoiceAsync(InvoiceRow i) =>
        Insert(
            "INSERT INTO invoices (key, player_id, kind, payment_system, usd_cents, coins, pos_x, pos_y, chicken_type_id, cell_id, " +
            "status, created_at) VALUES (@k, @p, @kind, @ps, @u, @c, @x, @y, @t, @cell, @st, @at)",
            ("@k", i.Key), ("@p", i.PlayerId), ("@kind", i.Kind.ToString()), ("@ps", i.PaymentSystem), ("@u", i.UsdCents),
            ("@c", i.Coins), ("@x", i.PosX), ("@y", i.PosY), ("@t", i.ChickenTypeId), ("@cell", i.CellId),
            ("@st", i.Status.ToString()), ("@at", Ms(i.CreatedAt)));

    /// <summary>
    /// Takes no row lock, so the status read may be out of date; rely on the result of
    /// SettleInvoiceAsync instead.
    /// </summary>
    public Task<InvoiceRow?> FindInvoiceAsync(string key) =>
        QueryOne($"SELECT {InvoiceColumns} FROM invoices WHERE key = @k", ReadInvoice, ("@k", key));

    /// <summary>Moves a pending invoice on; false when it was not pending, so a replay changes nothing.</summary>
    public async Task<bool> SettleInvoiceAsync(long id, InvoiceStatus to, DateTimeOffset at) =>
        await Execute("UPDATE invoices SET status = @to, settled_at = @at WHERE id = @id AND status = @pending",
            ("@to", to.ToString()), ("@at", Ms(at)), ("@id", id), ("@pending", nameof(InvoiceStatus.Pending))) == 1;

    /// <summary>
    /// Status is stored as given; only a row holding WithdrawalRow.Pending can later be listed as
    /// pending or settled.
    /// </summary>
    public Task<long> InsertWithdrawalAsync(WithdrawalRow w) =>
        Insert(
            "INSERT INTO withdrawals (player_id, coins, payment_system, account, status, created_at, earned_coins, bought_coins) " +
            "VALUES (@p, @c, @ps, @a, @s, @at, @we, @wb)",
            ("@p", w.PlayerId), ("@c", w.Coins), ("@ps", w.PaymentSystem), ("@a", w.Account), ("@s", w.Status),
            ("@at", Ms(w.CreatedAt)), ("@we", w.EarnedCoins), ("@wb", w.BoughtCoins));

    /// <summary>
    /// Same order as ReadWithdrawal's positions.
    /// </summary>
    private const string WithdrawalColumns = "id, player_id, coins, payment_system, account, status, created_at, earned_coins, bought_coins";

    public Task<IReadOnlyList<WithdrawalRow>> ListWithdrawalsAsync(long playerId) =>
        Query($"SELECT {WithdrawalColumns} FROM withdrawals WHERE player_id = @p ORDER BY id", ReadWithdrawal, ("@p", playerId));

    public Task<WithdrawalRow?> GetWithdrawalAsync(long id) =>
        QueryOne($"SELECT {WithdrawalColumns} FROM withdrawals WHERE id = @id", ReadWithdrawal, ("@id", id));

    public Task<IReadOnlyList<WithdrawalRow>> ListPendingWithdrawalsAsync() =>
        Query($"SELECT {WithdrawalColumns} FROM withdrawals WHERE status = @s ORDER BY id", ReadWithdrawal, ("@s", WithdrawalRow.Pending));

    /// <summary>Moves a pending payout on; false when it was not pending, so a second decision changes nothing.</summary>
    public async Task<bool> SettleWithdrawalAsync(long id, string to) =>
        await Execute("UPDATE withdrawals SET status = @to WHERE id = @id AND status = @pending",
            ("@to", to), ("@id", id), ("@pending", WithdrawalRow.Pending)) == 1;

    /// <summary>
    /// A NULL in either coin part stays null, distinct from a stored 0.
    /// </summary>
    private static WithdrawalRow ReadWithdrawal(DbDataReader r) =>
        new(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetString(3), r.GetString(4), r.GetString(5), FromMs(r.GetInt64(6)),
            r.IsDBNull(7) ? null : r.GetInt64(7), r.IsDBNull(8) ? null : r.GetInt64(8));

    /// <summary>
    /// Enum.Parse throws on an unknown name, so such a row fails the read.
    /// </summary>
    private static InvoiceRow ReadInvoice(DbDataReader r) =>
        new(r.GetInt64(0), r.GetString(1), r.GetInt64(2), Enum.Parse<InvoiceKind>(r.GetString(3)), r.GetString(4),
            r.GetInt64(5), r.GetInt64(6), r.IsDBNull(7) ? null : r.GetInt32(7), r.IsDBNull(8) ? null : r.GetInt32(8),
            r.IsDBNull(9) ? null : r.GetInt64(9), r.IsDBNull(10) ? null : r.GetInt64(10),
            Enum.Parse<InvoiceStatus>(r.GetString(11)), FromMs(r.GetInt64(12)));
}
