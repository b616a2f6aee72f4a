/*
 * Grants coins for watched ads and for the daily gift, ties a player to the owner of a promo code,
 * and reports a player's subscribers and the running timed action. A grant locks the player,
 * checks on the locked row that the reward is still due, records its use and changes the balance
 * in one write unit, so two simultaneous requests cannot both collect it.
 */
using Wrenmark.Server.Storage;
using Wrenmark.Server.Wire;

namespace Wrenmark.Server.Game;

/// <summary>Rewarded-ad bonuses, the daily gift, promo codes, timed actions and the clock routes.</summary>
internal sealed class RewardService(GameContext game)
{
    public Task<PlayerJson> TakeAdBonusAsync(PlayerRow player)
    {
        var now = game.Now;
        return game.Store.WriteAsync(async s =>
        {
            var current = (await s.LockPlayerAsync(player.Id))!;
            // Must precede the counter check, because it may change the counter on this row in
            // memory; UpdatePlayerAsync below stores the result.
            GameContext.RenewAdBonus(current, now);
            if (current.AdBonusCounter <= 0)
                throw GameError.Forbidden("No ad bonus left in this period");
            // A free slot in the counter is not enough: each bonus also uses up an ad view that is
            // still within ViewLifetime. If a later step throws, the claim rolls back with the
            // unit.
            if (!await s.ClaimAdViewAsync(player.Id, now - AdService.ViewLifetime, now))
                throw GameError.Forbidden("No rewarded ad has been watched to its end");
            current.AdBonusCounter--;
            // Starting from 3, the third bonus brings the counter to 0. That sets the renewal 30
            // minutes ahead and closes the player's ad views, so they do not carry over into the
            // next period.
            if (current.AdBonusCounter == 0)
            {
                current.AdBonusRenewAt = now + Rules.AdBonusPeriod;
                await s.CloseAdViewsAsync(player.Id, now);
            }
            current.UpdatedAt = now;
            await s.UpdatePlayerAsync(current);
            // Booked as earned, so these coins can be withdrawn. The answer is built from the
            // returned row, because `current` still holds the old balance.
            var changed = await s.ChangeBalanceAsync(player.Id, Rules.AdBonusCoins, 0, "ad_bonus", null, now, earned: Rules.AdBonusCoins);
            return Views.Player(game, changed, now);
        });
    }

    /// <summary>The gift is once per calendar day of the server; the answer is the bare word the client reads.</summary>
    public Task<bool> TakeDailyGiftAsync(PlayerRow player)
    {
        var now = game.Now;
        var today = GameContext.Today(now);
        return game.Store.WriteAsync(async s =>
        {
            var current = (await s.LockPlayerAsync(player.Id))!;
            if (current.GiftDay == today)
                return false;
            current.GiftDay = today;
            current.UpdatedAt = now;
            await s.UpdatePlayerAsync(current);
            // Passes no earned or bought share, so gift coins raise the balance but not the amount
            // that can be withdrawn.
            await s.ChangeBalanceAsync(player.Id, Rules.DailyGiftCoins, 0, "daily_gift", today, now);
            return true;
        });
    }

    public Task<bool> ReopenDailyGiftAsync(string? email)
    {
        var now = game.Now;
        var normal = (email ?? "").Trim().ToLowerInvariant();
        return game.Store.WriteAsync(async s =>
        {
            var found = await s.FindPlayerByEmailAsync(normal) ?? throw AccountService.PlayerNotFound;
            var player = (await s.LockPlayerAsync(found.Id))!;
            // Null never equals today's value, so the player can take the gift again even if it
            // was already taken today.
            player.GiftDay = null;
            player.UpdatedAt = now;
            await s.UpdatePlayerAsync(player);
            return true;
        });
    }

    public Task SubscribeAsync(PlayerRow player, string? promoCode)
    {
        if (player.Incognito)
            throw GameError.Forbidden("Guests cannot use promo codes");
        var code = (promoCode ?? "").Trim().ToUpperInvariant();
        var now = game.Now;
        return game.Store.WriteAsync(async s =>
        {
            // Keeps two simultaneous requests from both passing the subscription check below.
            await s.LockPlayerAsync(player.Id);
            // A code that is empty or longer than 32 characters skips the query and gets the same
            // 404 as an unknown one.
            var owner = (code.Length is > 0 and <= 32 ? await s.FindPlayerByPromoAsync(code) : null)
                ?? throw GameError.NotFound("Promo code not found");
            if (owner.Id == player.Id)
                throw GameError.Forbidden("This is your own promo code");
            if (await s.HasSubscriptionAsync(player.Id))
                throw GameError.Forbidden("A promo code has already been used");
            await s.InsertSubscriptionAsync(player.Id, owner.Id, now);
            return 0;
        });
    }

    public Task<List<FriendJson>> SubscribersAsync(PlayerRow player) =>
        game.Store.ReadStatementAsync(async s => (await s.ListSubscriberEmailsAsync(player.Id)).Select(e => new FriendJson(e)).ToList());

    public Task<ActionJson> CurrentActionAsync()
    {
        var now = game.Now.ToUnixTimeSeconds();
        return game.Store.ReadStatementAsync(async s => await s.FindRunningActionAsync(now) is { } action
            ? new ActionJson(null, "1", Views.Action(action))
            : new ActionJson(null, "0", null));
    }
}
