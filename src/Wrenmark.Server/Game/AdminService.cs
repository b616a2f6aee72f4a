/*
 * Lets an operator adjust a player's balance, add a chicken type and schedule a timed action. Each
 * method refuses bad input with a game error, makes its change inside a single store write, logs
 * it once that write has returned, and answers with a view of the resulting row. A throw inside
 * the write therefore leaves neither a log line nor an answer.
 */
using Microsoft.Extensions.Logging;
using Wrenmark.Server.Storage;
using Wrenmark.Server.Wire;

namespace Wrenmark.Server.Game;

/// <summary>Operator actions, shared by the admin routes and the command line.</summary>
internal sealed class AdminService(GameContext game)
{
    private readonly ILogger _log = game.Loggers.CreateLogger("Wrenmark.Server.Admin");

    /// <summary>
    /// Negative amounts take away. The id is tried first, and the email is used when the id is
    /// absent or matches nobody.
    /// </summary>
    public async Task<PlayerJson> GrantAsync(long? playerId, string? email, long coins, long eggs)
    {
        var now = game.Now;
        var player = await game.Store.WriteAsync(async s =>
        {
            var found = (playerId is { } id ? await s.GetPlayerAsync(id) : null)
                ?? (string.IsNullOrWhiteSpace(email) ? null : await s.FindPlayerByEmailAsync(email.Trim().ToLowerInvariant()))
                ?? throw AccountService.PlayerNotFound;
            // The row is read again under the lock, so the check below judges the current balance.
            // With 50 coins, -50 passes and leaves 0, while -51 is refused.
            found = (await s.LockPlayerAsync(found.Id))!;
            // Balances are never negative, so their negation cannot overflow where a sum could.
            if (coins < -found.Coins || eggs < -found.Eggs)
                throw GameError.BadRequest("A balance cannot go below zero");
            // A grant of nothing returns the locked row and records no balance change.
            return coins == 0 && eggs == 0 ? found : await s.ChangeBalanceAsync(found.Id, coins, eggs, "admin_grant", null, now);
        });
        _log.LogInformation("Granted {Coins} coins and {Eggs} eggs to player {PlayerId}", coins, eggs, player.Id);
        return Views.Player(game, player, now);
    }

    // Far above any real price, and low enough that balances and egg counts cannot overflow.
    private const long MaxCoinPrice = 1_000_000_000;
    /// <summary>
    /// Counted in cents, so the limit in dollars is 1,000,000 / 100 = 10,000.
    /// </summary>
    private const long MaxUsdCents = 1_000_000;
    private const int MaxSpawnEggs = 1_000_000;

    /// <summary>Dollars to cents; -1 (refused later) for anything outside the range a price may have.</summary>
    public static long Cents(decimal usd) => usd is >= 0 and <= MaxUsdCents / 100 ? (long)Math.Round(usd * 100) : -1;

    public async Task<ChickenTypeJson> AddChickenTypeAsync(ChickenTypeRow type)
    {
        if (string.IsNullOrWhiteSpace(type.Name))
            throw GameError.BadRequest("A chicken type needs a name");
        // The -1 that Cents gives for an unacceptable price fails the "< 0" test here.
        if (type.CoinPrice is < 0 or > MaxCoinPrice || type.UsdCents is < 0 or > MaxUsdCents || type.SpawnEggs is < 0 or > MaxSpawnEggs)
            throw GameError.BadRequest(
                $"coin_price must be 0 to {MaxCoinPrice}, usd_price 0 to {MaxUsdCents / 100} and spawn_eggs 0 to {MaxSpawnEggs}");
        if (!System.Text.RegularExpressions.Regex.IsMatch(type.Color, "^#([0-9A-Fa-f]{3,4}|[0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$"))
            throw GameError.BadRequest("color must be # and 3, 4, 6 or 8 hexadecimal digits");
        var stored = await game.Store.WriteAsync(async s =>
        {
            // Checked in the same write as the insert. A type without an ingame_id skips the
            // check.
            if (type.IngameId is { } ingame && (await s.ListChickenTypesAsync()).Any(t => t.IngameId == ingame))
                throw GameError.BadRequest("ingame_id is taken");
            return (await s.GetChickenTypeAsync(await s.InsertChickenTypeAsync(type)))!;
        });
        _log.LogInformation("Added chicken type {ChickenTypeId} {Name}", stored.Id, stored.Name);
        return Views.ChickenType(stored);
    }

    public async Task<ActionDetailJson> StartActionAsync(string? title, string? descr, long? startUnix, long durationSeconds)
    {
        if (string.IsNullOrWhiteSpace(title) || durationSeconds <= 0)
            throw GameError.BadRequest("An action needs a title and a positive duration");
        var now = game.Now;
        // Times are Unix seconds and the end is start plus duration: 1000 with 3600 ends at 4600.
        var start = startUnix ?? now.ToUnixTimeSeconds();
        var stored = await game.Store.WriteAsync(async s =>
        {
            // The row goes in with id 0, and the answer is rebuilt around the id the insert
            // returns.
            var id = await s.InsertActionAsync(new ActionRow(0, title.Trim(), descr?.Trim() ?? "", start, start + durationSeconds, now));
            return new ActionRow(id, title.Trim(), descr?.Trim() ?? "", start, start + durationSeconds, now);
        });
        _log.LogInformation("Action {ActionId} runs from {Start} to {End}", stored.Id, stored.StartUnix, stored.EndUnix);
        return Views.Action(stored);
    }
}
