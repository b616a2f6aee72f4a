/*
 * Turns purchases of coins, cells and chickens into pending invoices priced in US cents, settles
 * or cancels them by key, and records coin withdrawals for an operator to settle. A purchase
 * method checks its input, then CreateInvoiceAsync locks the player, asks a callback for the price
 * and returns a payment link; the goods are handed over only when PayAsync settles the invoice and
 * DeliverAsync runs in the same write unit. Withdrawals go the other way: WithdrawAsync takes the
 * coins at once, and SettlePayoutAsync marks the payout paid or gives them back.
 */
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using Wrenmark.Server.Security;
using Wrenmark.Server.Storage;
using Wrenmark.Server.Wire;

namespace Wrenmark.Server.Game;

/// <summary>
/// Real-money purchases through simulated payment pages, and withdrawals. An invoice is settled
/// by one conditional update, so paying it again, or from two tabs at once, credits it once.
/// </summary>
internal sealed partial class MoneyService(GameContext game)
{
    private readonly ILogger _log = game.Loggers.CreateLogger("Wrenmark.Server.Money");

    /// <summary>
    /// The key is what the client sends and what invoice and withdrawal rows store; Id goes out in
    /// the reply. Lookup is case-sensitive, so "Payeer" is unknown. A system added here also needs
    /// an arm in AccountForm, or its accounts are checked by the test pattern.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (int Id, string Title)> PaymentSystems =
        new Dictionary<string, (int, string)>
        {
            ["test"] = (0, "Test payments"),
            ["payeer"] = (1, "Payeer"),
            ["perfect-money"] = (2, "Perfect Money"),
        };

    /// <summary>
    /// AlreadySettled means this call changed nothing; Invoice is then the row as read before the
    /// attempt, so its Status can be older than the stored one. Outcome is the text from
    /// DeliverAsync and is empty for a cancellation or a repeated payment.
    /// </summary>
    public sealed record Settlement(InvoiceRow Invoice, bool AlreadySettled, string Outcome);

    public Task<DepositJson> BuyCoinsAsync(PlayerRow player, long coins, string? system, string baseUrl)
    {
        FarmService.RequireRegistered(player);
        var ps = CheckSystem(system);
        if (coins <= 0 || coins > Rules.MaxCoinsPerPayment)
            throw GameError.BadRequest("coins must be between 1 and " + Rules.MaxCoinsPerPayment);
        // Multiplying before the integer division keeps the cents: 250 coins give 250 * 100 / 100
        // = 250 cents. The limit checked above keeps the product at 100,000,000 or less. There is
        // no stored state to check, so the callback ignores the session.
        return CreateInvoiceAsync(player, ps, InvoiceKind.Coins, _ => Task.FromResult(coins * 100 / Rules.CoinsPerDollar), baseUrl,
            coins: coins);
    }

    public Task<DepositJson> BuyCellAsync(PlayerRow player, int x, int y, string? system, string baseUrl)
    {
        FarmService.RequireRegistered(player);
        var ps = CheckSystem(system);
        return CreateInvoiceAsync(player, ps, InvoiceKind.Cell, async s =>
        {
            // Refuses by throwing, which rolls the unit back before an invoice exists. Passing
            // does not reserve the position, so DeliverAsync looks again when the payment arrives.
            await FarmService.CheckFreePositionAsync(s, player.Id, x, y);
            return Rules.CellUsdCents;
        }, baseUrl, posX: x, posY: y);
    }

    public Task<DepositJson> BuyChickenAsync(PlayerRow player, long chickenTypeId, long cellId, string? system, string baseUrl)
    {
        FarmService.RequireRegistered(player);
        var ps = CheckSystem(system);
        // The price comes from the type that the placement check returns and is stored in the
        // invoice, so payment later uses that figure and not the catalogue's.
        return CreateInvoiceAsync(player, ps, InvoiceKind.Chicken,
            async s => (await FarmService.CheckPlacementAsync(s, player.Id, chickenTypeId, cellId)).Type.UsdCents, baseUrl,
            chickenTypeId: chickenTypeId, cellId: cellId);
    }

    public Task<InvoiceRow?> FindInvoiceAsync(string key) => game.Store.ReadAsync(s => s.FindInvoiceAsync(key));

    /// <summary>
    /// Gives null for an unknown key. A repeated payment is not an error: it returns a Settlement
    /// with AlreadySettled set.
    /// </summary>
    public async Task<Settlement?> PayAsync(string key)
    {
        var now = game.Now;
        var settlement = await game.Store.WriteAsync(async s =>
        {
            var invoice = await s.FindInvoiceAsync(key);
            if (invoice is null)
                return null;
            // Delivery checks the player's field, which another unit may be changing.
            await s.LockPlayerAsync(invoice.PlayerId);
            // This update decides who delivers: false means the invoice was already paid or
            // cancelled, and delivery is skipped. Settling and delivering share one unit, so an
            // exception in DeliverAsync also undoes the paid status.
            if (!await s.SettleInvoiceAsync(invoice.Id, InvoiceStatus.Paid, now))
                return new Settlement(invoice, true, "");
            return new Settlement(invoice with { Status = InvoiceStatus.Paid }, false, await DeliverAsync(s, invoice, now));
        });
        // The pattern fails for null too, so just the payment that delivered is logged, and only
        // after its unit has completed.
        if (settlement is { AlreadySettled: false })
            _log.LogInformation("Invoice {InvoiceId} paid: {Outcome}", settlement.Invoice.Id, settlement.Outcome);
        return settlement;
    }

    /// <summary>
    /// Takes no player lock, because no balance or field changes. Against a simultaneous payment
    /// the conditional update lets one of the two win; the loser sees AlreadySettled.
    /// </summary>
    public Task<Settlement?> CancelAsync(string key) =>
        game.Store.WriteAsync(async s =>
        {
            var invoice = await s.FindInvoiceAsync(key);
            if (invoice is null)
                return null;
            var cancelled = await s.SettleInvoiceAsync(invoice.Id, InvoiceStatus.Cancelled, game.Now);
            return new Settlement(cancelled ? invoice with { Status = InvoiceStatus.Cancelled } : invoice, !cancelled, "");
        });

    public async Task<DepositJson> WithdrawAsync(PlayerRow player, string? coinsText, string? system, string? account)
    {
        FarmService.RequireRegistered(player);
        // Bad input and lack of funds are answered with a "failed" record and a reason code
        // instead of a GameError. The system id stays -1 until the system is known.
        DepositJson Failed(string reason, int systemId = -1) =>
            new("failed", 0, player.Id, systemId, "USD", 0, new DepositDataJson(null, reason));

        if (system is null || !PaymentSystems.TryGetValue(system, out var ps))
            return Failed("BAD_PAYMENT_SYSTEM");
        // NumberStyles.None admits digits only, so "+5", " 5", "1,000" and "5.0" are refused, as
        // are null and numbers too large for a long.
        if (!long.TryParse(coinsText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var coins) || coins <= 0 || coins > Rules.MaxCoinsPerPayment)
            return Failed("BAD_AMOUNT", ps.Id);
        // The trimmed text is both checked and stored. Null becomes an empty string, which no
        // account pattern accepts.
        account = account?.Trim() ?? "";
        if (!AccountForm(system).IsMatch(account))
            return Failed("BAD_DESTINATION", ps.Id);
        var now = game.Now;
        var result = await game.Store.WriteAsync(async s =>
        {
            // Only coins earned by play or bought may leave: never the starter coins, gifts or grants.
            var current = (await s.LockPlayerAsync(player.Id))!;
            // Uses the freshly locked row, since the player passed in may be out of date. The
            // total balance is not enough: only these two parts count towards a withdrawal.
            if (current.EarnedCoins + current.BoughtCoins < coins)
                return Failed("INSUFFICIENT_FUNDS", ps.Id);
            // Earned coins go first and bought ones cover the rest: withdrawing 400 with 300
            // earned and 500 bought takes 300 and 100. The check above ensures that the rest does
            // not exceed BoughtCoins. The split is stored with the withdrawal so that a refusal
            // can restore it.
            var earned = Math.Min(coins, current.EarnedCoins);
            var id = await s.InsertWithdrawalAsync(
                new WithdrawalRow(0, player.Id, coins, system, account, WithdrawalRow.Pending, now, earned, coins - earned));
            await s.ChangeBalanceAsync(player.Id, -coins, 0, "withdrawal", $"withdrawal:{id}", now, earned: -earned, bought: -(coins - earned));
            // The cast must come before the division: 250 coins are 2.5 dollars, while
            // whole-number division would give 2.
            return new DepositJson("pending", id, player.Id, ps.Id, "USD", (decimal)coins / Rules.CoinsPerDollar,
                new DepositDataJson(null, ""));
        });
        if (result.Status == "pending")
            _log.LogInformation("Withdrawal {WithdrawalId} of {Coins} coins recorded for player {PlayerId}", result.Id, coins, player.Id);
        return result;
    }

    /// <summary>An operator pays a pending payout out (outside this server) or refuses it, which gives the coins back.</summary>
    public async Task<PayoutJson> SettlePayoutAsync(long id, bool paid)
    {
        var now = game.Now;
        var payout = await game.Store.WriteAsync(async s =>
        {
            var found = await s.GetWithdrawalAsync(id) ?? throw GameError.NotFound("Payout not found");
            var to = paid ? WithdrawalRow.Paid : WithdrawalRow.Refused;
            // The player first, in the order every balance change takes its locks.
            await s.LockPlayerAsync(found.PlayerId);
            // Only a pending payout gets past this. A second or simultaneous settlement throws, so
            // the coins cannot be given back twice.
            if (!await s.SettleWithdrawalAsync(id, to))
                throw GameError.BadRequest($"Payout {id} is already {found.Status}");
            // The coins go back where they came from; from a payout older than that record they stay in the game.
            if (!paid)
                await s.ChangeBalanceAsync(found.PlayerId, found.Coins, 0, "withdrawal_refund", $"withdrawal:{id}", now,
                    earned: found.EarnedCoins ?? 0, bought: found.BoughtCoins ?? 0);
            return found with { Status = to };
        });
        _log.LogInformation("Payout {WithdrawalId} of {Coins} coins {Status}", payout.Id, payout.Coins, payout.Status);
        return Payout(payout);
    }

    public Task<List<PayoutJson>> PendingPayoutsAsync() =>
        game.Store.ReadAsync(async s => (await s.ListPendingWithdrawalsAsync()).Select(Payout).ToList());

    private static PayoutJson Payout(WithdrawalRow w) =>
        new(w.Id, w.PlayerId, w.Coins, w.PaymentSystem, w.Account, w.Status, Views.Stamp(w.CreatedAt), w.EarnedCoins, w.BoughtCoins);

    /// <param name="priceInCents">Checks inside the write unit that the purchase is still possible and gives its price.</param>
    private Task<DepositJson> CreateInvoiceAsync(PlayerRow player, (string Name, int Id) system, InvoiceKind kind,
        Func<SqlSession, Task<long>> priceInCents, string baseUrl, long coins = 0, int? posX = null, int? posY = null,
        long? chickenTypeId = null, long? cellId = null)
    {
        var now = game.Now;
        var key = Tokens.NewId();
        return game.Store.WriteAsync(async s =>
        {
            // The lock comes before the price callback, which may check the player's field, and is
            // held until the invoice is inserted.
            await s.LockPlayerAsync(player.Id);
            var cents = await priceInCents(s);
            // The 0 stands in the id's place; the insert returns the real id. From here on the
            // price is fixed in the row.
            var id = await s.InsertInvoiceAsync(new InvoiceRow(0, key, player.Id, kind, system.Name, cents, coins, posX, posY,
                chickenTypeId, cellId, InvoiceStatus.Pending, now));
            // baseUrl must end with a slash, as the path is appended directly. Dividing by 100m
            // keeps the cents: 499 becomes 4.99.
            return new DepositJson("pending", id, player.Id, system.Id, "USD", cents / 100m,
                new DepositDataJson($"{baseUrl}pay/{key}", null));
        });
    }

    /// <summary>
    /// Hands over what was bought; if the cell was taken in the meantime, what was paid comes back as
    /// coins at the rate coins are sold at (not the item's coin price, which is worth far more).
    /// </summary>
    private static async Task<string> DeliverAsync(SqlSession s, InvoiceRow invoice, DateTimeOffset now)
    {
        var reference = $"invoice:{invoice.Id}";
        switch (invoice.Kind)
        {
            case InvoiceKind.Coins:
                await s.ChangeBalanceAsync(invoice.PlayerId, invoice.Coins, 0, "payment", reference, now, bought: invoice.Coins);
                return $"{invoice.Coins} coins credited";
            case InvoiceKind.Cell:
                var x = invoice.PosX!.Value;
                var y = invoice.PosY!.Value;
                // The position was free when the invoice was made, but may have been unlocked
                // since, for instance through a second invoice for the same cell.
                if (await s.FindCellAsync(invoice.PlayerId, x, y) is null)
                {
                    await s.InsertCellAsync(invoice.PlayerId, x, y, now);
                    return $"cell ({x}, {y}) unlocked";
                }
                var refund = Refund(invoice);
                await s.ChangeBalanceAsync(invoice.PlayerId, refund, 0, "payment", reference, now, bought: refund);
                return $"cell ({x}, {y}) was already unlocked; {refund} coins credited instead";
            // Handles chickens. A new invoice kind without its own case would land here and throw
            // on the missing chicken type id.
            default:
                var type = (await s.GetChickenTypeAsync(invoice.ChickenTypeId!.Value))!;
                var cell = await s.GetCellAsync(invoice.CellId!.Value);
                // The cell must still exist, belong to the payer and be empty; otherwise the
                // payment is returned as coins.
                if (cell is not null && cell.PlayerId == invoice.PlayerId && await s.GetChickenOnCellAsync(cell.Id) is null)
                {
                    await s.InsertChickenAsync(cell.Id, type.Id, now);
                    await s.TouchCellAsync(cell.Id, now);
                    return $"{type.Name} placed";
                }
                var paid = Refund(invoice);
                await s.ChangeBalanceAsync(invoice.PlayerId, paid, 0, "payment", reference, now, bought: paid);
                return $"the cell was no longer free; {paid} coins credited instead";
        }
    }

    /// <summary>
    /// Converts cents to coins at the selling rate: a 499-cent cell gives 499 * 100 / 100 = 499
    /// coins, against its coin price of 5000.
    /// </summary>
    private static long Refund(InvoiceRow invoice) => invoice.UsdCents * Rules.CoinsPerDollar / 100;

    /// <summary>
    /// Throws on an unknown system, unlike WithdrawAsync, which does its own lookup to answer with
    /// a reason code.
    /// </summary>
    private static (string Name, int Id) CheckSystem(string? system)
    {
        if (system is null || !PaymentSystems.TryGetValue(system, out var ps))
            throw GameError.BadRequest("Unknown payment system");
        return (system, ps.Id);
    }

    /// <summary>
    /// Expects a name already found in PaymentSystems; the default arm serves "test".
    /// </summary>
    private static Regex AccountForm(string system) => system switch
    {
        "payeer" => PayeerAccount(),
        "perfect-money" => PerfectMoneyAccount(),
        _ => TestAccount(),
    };

    [GeneratedRegex(@"^P\d{7,12}$")]
    private static partial Regex PayeerAccount();

    [GeneratedRegex(@"^U\d{7,12}$")]
    private static partial Regex PerfectMoneyAccount();

    [GeneratedRegex(@"^[A-Za-z0-9._@-]{1,64}$")]
    private static partial Regex TestAccount();
}
