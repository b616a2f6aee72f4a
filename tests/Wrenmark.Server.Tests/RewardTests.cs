/*
 * Exercises the rewards of the game over HTTP: rewarded ads and their bonus, the daily gift, promo
 * codes, timed actions, and the routes that tell the time. Cases get players from the ServerTest
 * helpers, move the fake clock by hand and judge the outcome by status codes and the JSON that
 * comes back. The order of calls matters for ads: a view is requested, its seconds pass on the
 * clock, it is reported complete, and then it can be traded for one bonus. The abstract classes
 * hold the cases and their nested classes run them per store; the second group runs against a
 * server that has no admin token.
 */
using System.Globalization;
using System.Net;
using Wrenmark.Server.Game;

namespace Wrenmark.Server.Tests;

public abstract class RewardTests(StoreKind store) : ServerTest(store)
{
    public sealed class OnSqlite() : RewardTests(StoreKind.Sqlite);

    /// <summary>
    /// Skipped when no cluster can be had, which is why the cases are SkippableFact and not Fact.
    /// </summary>
    public sealed class OnPostgres() : RewardTests(StoreKind.Postgres);
    /// <summary>
    /// The counter starts at 3 and falls to 2, 1, 0; the last bonus sets a stamp, and the counter
    /// is back at 3 once the clock reaches it.
    /// </summary>
    [SkippableFact]
    public async Task Three_ad_bonuses_per_period_then_a_pause_until_the_stamp()
    {
        var (token, player) = await Registered();
        var coins = (long)player["balance_coins"]!;
        Assert.Equal(3, (int)player["ad_bonus_counter"]!);

        var counters = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            // Each bonus uses up one view, so an ad has to be watched again in every round.
            await WatchAd(token);
            counters.Add((int)(await Ok(Post("api/me/take_ad_bonus", token)))["ad_bonus_counter"]!);
        }
        Assert.Equal([2, 1, 0], counters);

        var me = await Me(token);
        // The end of the pause is read from the reply, so the case holds for whatever length the
        // server gives it.
        var renew = DateTimeOffset.Parse((string)me["ad_bonus_timestamp"]!, CultureInfo.InvariantCulture);
        Assert.True(renew > Clock.GetUtcNow());
        Assert.True((long)me["balance_coins"]! > coins);
        // Kept to show further down that the refused requests paid nothing.
        var rewarded = (long)me["balance_coins"]!;

        // Nothing watched in the pause counts afterwards.
        Assert.False(await WatchAd(token));
        Assert.Equal(HttpStatusCode.Forbidden, (await Post("api/me/take_ad_bonus", token)).Status);
        // One second short of the stamp is still a refusal. The distance is worked out here
        // because WatchAd has moved the clock since the stamp was read.
        Clock.Advance(renew - Clock.GetUtcNow() - TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.Forbidden, (await Post("api/me/take_ad_bonus", token)).Status);
        Assert.Equal(rewarded, (long)(await Me(token))["balance_coins"]!);

        // This step lands exactly on the stamp, so the pause is over at that moment and not one
        // second after it.
        Clock.Advance(TimeSpan.FromSeconds(1));
        me = await Me(token);
        Assert.Equal(3, (int)me["ad_bonus_counter"]!);
        Assert.Null(me["ad_bonus_timestamp"]);
        // The renewed counter alone is not enough: the ad watched in the pause was not counted, so
        // there is no view to trade until the next one.
        Assert.Equal(HttpStatusCode.Forbidden, (await Post("api/me/take_ad_bonus", token)).Status);
        await WatchAd(token);
        Assert.Equal(2, (int)(await Ok(Post("api/me/take_ad_bonus", token)))["ad_bonus_counter"]!);
    }

    [SkippableFact]
    public async Task An_ad_bonus_takes_one_ad_watched_to_its_end_by_that_player()
    {
        var (token, player) = await Guest();
        var coins = (long)player["balance_coins"]!;
        Assert.Equal(HttpStatusCode.Forbidden, (await Post("api/me/take_ad_bonus", token)).Status);

        var ad = await Ok(Get("api/me/ads/rewarded", token));
        var ticket = (string)ad["ticket"]!;
        Assert.Equal(15, (int)ad["seconds"]!);
        // Ten of the fifteen seconds is too early. The conflict does not use up the ticket, which
        // is accepted below once the time has passed.
        Clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(HttpStatusCode.Conflict, (await Post("api/me/ads/complete", token, ("ticket", ticket))).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await Post("api/me/take_ad_bonus", token)).Status);

        var (other, _) = await Guest("another-device");
        // 10 + 5 = 15 seconds, exactly the length of the ad, so the NotFound for the other player
        // is about whose ticket it is and not about time.
        Clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(HttpStatusCode.NotFound, (await Post("api/me/ads/complete", other, ("ticket", ticket))).Status);
        Assert.True((bool)(await Ok(Post("api/me/ads/complete", token, ("ticket", ticket))))["rewarded"]!);
        // A replayed report is no second view.
        Assert.False((bool)(await Ok(Post("api/me/ads/complete", token, ("ticket", ticket))))["rewarded"]!);
        // Reporting someone else's ticket earned the other player no view either.
        Assert.Equal(HttpStatusCode.Forbidden, (await Post("api/me/take_ad_bonus", other)).Status);

        // One view pays once: the request right after this one finds it used.
        Assert.Equal(coins + Rules.AdBonusCoins, (long)(await Ok(Post("api/me/take_ad_bonus", token)))["balance_coins"]!);
        Assert.Equal(HttpStatusCode.Forbidden, (await Post("api/me/take_ad_bonus", token)).Status);

        // Interstitials and the banner carry no ticket; a view that waits too long for its bonus lapses.
        Assert.Null((await Ok(Get("api/me/ads/interstitial", token)))["ticket"]);
        Assert.Null((await Ok(Get("api/me/ads/banner", token)))["ticket"]);
        Assert.Equal(HttpStatusCode.NotFound, (await Get("api/me/ads/popup", token)).Status);
        await WatchAd(token);
        // One second past the lifetime, counted from a view that was completed and so would have
        // paid before.
        Clock.Advance(AdService.ViewLifetime + TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.Forbidden, (await Post("api/me/take_ad_bonus", token)).Status);
    }

    [SkippableFact]
    public async Task Completed_views_count_only_up_to_the_bonuses_left()
    {
        // Views are saved up here without taking a bonus. The fourth is not counted because three
        // are already waiting for the three bonuses, and those three can then be taken in a row.
        var (token, _) = await Guest();
        var counted = new List<bool>();
        for (var i = 0; i < 4; i++)
            counted.Add(await WatchAd(token));
        Assert.Equal([true, true, true, false], counted);
        for (var i = 0; i < 3; i++)
            await Ok(Post("api/me/take_ad_bonus", token));
        Assert.Equal(HttpStatusCode.Forbidden, (await Post("api/me/take_ad_bonus", token)).Status);
    }

    [SkippableTheory]
    [InlineData(AdsMode.NoFill, HttpStatusCode.NoContent)]
    [InlineData(AdsMode.Fail, HttpStatusCode.ServiceUnavailable)]
    [InlineData(AdsMode.Ok, HttpStatusCode.OK)]
    public async Task The_ad_mode_decides_what_an_ad_request_gets(AdsMode mode, HttpStatusCode status)
    {
        var (token, _) = await Guest();
        // Set on the options of the running server, after the guest exists; the requests below
        // already follow it without a restart.
        Server.Game.Options.AdsMode = mode;
        foreach (var kind in AdService.Kinds)
            Assert.Equal(status, (await Get("api/me/ads/" + kind, token)).Status);
        // The check for a player comes first: without a token the answer is Unauthorized in all
        // three modes.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Get("api/me/ads/rewarded")).Status);
    }

    /// <summary>Plays a rewarded ad to its end; whether the server counted the view.</summary>
    private async Task<bool> WatchAd(string token)
    {
        // Nothing waits in real time. Each call moves the clock of the whole test by the length of
        // the ad, which counts towards pauses and lifetimes too.
        var ad = await Ok(Get("api/me/ads/rewarded", token));
        Clock.Advance(TimeSpan.FromSeconds((int)ad["seconds"]!));
        // The reply is OK even when the view is not counted, so the flag has to be read.
        return (bool)(await Ok(Post("api/me/ads/complete", token, ("ticket", (string)ad["ticket"]!))))["rewarded"]!;
    }

    [SkippableFact]
    public async Task The_daily_gift_is_100_coins_once_per_server_day()
    {
        var (token, player) = await Registered();
        var coins = (long)player["balance_coins"]!;
        Assert.True((bool)player["bonusAvaible"]!);

        // The body says whether the gift was paid: the second request of the day answers "false"
        // and leaves the balance alone, as the check of coins + 100 shows.
        Assert.Equal("true", (await Post("/api/players/set-bonus-100", token)).Body);
        Assert.Equal("false", (await Post("/api/players/set-bonus-100", token)).Body);
        var me = await Me(token);
        Assert.False((bool)me["bonusAvaible"]!);
        Assert.Equal(coins + 100, (long)me["balance_coins"]!);

        // 10:00 on the first day; the gift returns at midnight, not 24 hours later.
        Clock.Advance(TimeSpan.FromHours(14) - TimeSpan.FromSeconds(1));
        // 10:00 plus 14 hours less one second is 23:59:59, still the first day.
        Assert.Equal("false", (await Post("/api/players/set-bonus-100", token)).Body);
        Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True((bool)(await Me(token))["bonusAvaible"]!);
        Assert.Equal("true", (await Post("/api/players/set-bonus-100", token)).Body);
        // Two gifts in all, so neither refused request paid anything.
        Assert.Equal(coins + 200, (long)(await Me(token))["balance_coins"]!);
    }

    [SkippableFact]
    public async Task Only_the_administrator_token_reopens_a_gift()
    {
        var (token, _) = await Registered("gifted@example.com");
        // The gift is taken first, so that a reopened one shows as a change from false to true.
        await Post("/api/players/set-bonus-100", token);

        // A valid player token is refused with Forbidden, even for the player's own e-mail, and
        // the flag stays as it was.
        var byPlayer = await Post("/api/setbonusAvaible", token, ("email", "gifted@example.com"));
        Assert.Equal(HttpStatusCode.Forbidden, byPlayer.Status);
        Assert.False((bool)(await Me(token))["bonusAvaible"]!);

        Assert.Equal(HttpStatusCode.OK, (await Post("/api/setbonusAvaible", AdminToken, ("email", "gifted@example.com"))).Status);
        Assert.True((bool)(await Me(token))["bonusAvaible"]!);
        Assert.Equal(HttpStatusCode.NotFound, (await Post("/api/setbonusAvaible", AdminToken, ("email", "none@example.com"))).Status);
    }

    [SkippableTheory]
    [InlineData("other", HttpStatusCode.OK)]
    [InlineData("unknown", HttpStatusCode.NotFound)]
    [InlineData("own", HttpStatusCode.Forbidden)]
    [InlineData("twice", HttpStatusCode.Forbidden)]
    [InlineData("guest", HttpStatusCode.Forbidden)]
    public async Task Promo_codes(string use, HttpStatusCode expected)
    {
        var (ownerToken, owner) = await Registered("owner@example.com");
        var (token, player) = use == "guest" ? await Guest() : await Registered("friend@example.com");
        // Codes belong to players: "own" is the caller's, while "other", "twice" and "guest" use
        // the owner's, so only the caller or the repetition can cause a refusal.
        var code = use switch
        {
            "unknown" => "ZZZZZZZZ",
            "own" => (string)player["promo_code"]!,
            _ => (string)owner["promo_code"]!,
        };
        // The first use must succeed, which makes the request checked below the repeat.
        if (use == "twice")
            await Ok(Post("api/me/subscribe", token, ("promo_code", code)));

        Assert.Equal(expected, (await Post("api/me/subscribe", token, ("promo_code", code))).Status);

        var friends = (await Ok(Get("api/me/subscribers", ownerToken))).AsArray();
        // After "twice" the friend is listed once, from the first use; the other refusals leave
        // the owner's list empty.
        var subscribed = use is "other" or "twice";
        Assert.Equal(subscribed ? ["friend@example.com"] : [], friends.Select(f => (string)f!["email"]!));
    }

    [SkippableFact]
    public async Task An_action_runs_between_its_start_and_end()
    {
        var none = await Ok(Get("/api/get-action"));
        Assert.Equal("0", (string)none["count"]!);

        // Sixty seconds ahead, so the action exists but is not running yet.
        var start = Clock.GetUtcNow().ToUnixTimeSeconds() + 60;
        await Ok(Post("admin/actions", AdminToken, ("title", "Spring fair"), ("descr", "Double eggs"),
            ("start_time", $"{start}"), ("duration_seconds", "3600")));
        Assert.Equal("0", (string)(await Ok(Get("/api/get-action")))["count"]!);

        // The clock now equals the start time, which already counts as running; at start + 3600
        // below it no longer does.
        Clock.Advance(TimeSpan.FromSeconds(60));
        var running = await Ok(Get("/api/get-action"));
        Assert.Equal("1", (string)running["count"]!);
        Assert.Equal("Spring fair", (string)running["action"]!["title"]!);
        // The times come back as strings of Unix seconds, hence the parsing before they are
        // compared with numbers.
        Assert.Equal(start, decimal.Parse((string)running["action"]!["start_time"]!, CultureInfo.InvariantCulture));
        Assert.Equal(start + 3600, decimal.Parse((string)running["action"]!["end_time"]!, CultureInfo.InvariantCulture));

        Clock.Advance(TimeSpan.FromSeconds(3600));
        Assert.Equal("0", (string)(await Ok(Get("/api/get-action")))["count"]!);
    }

    [SkippableFact]
    public async Task Server_time_follows_the_game_clock()
    {
        Clock.Advance(TimeSpan.FromDays(3) + TimeSpan.FromHours(4.5));
        var reply = await Get("api/get-time");
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        // Compared in whole seconds, as the HTTP Date header holds no fraction.
        Assert.Equal(Clock.GetUtcNow().ToUnixTimeSeconds(), reply.Date!.Value.ToUnixTimeSeconds());

        // 14:30 on the fake clock (UTC): nine and a half hours to midnight.
        Assert.Equal(9.5 * 3600, (long)(await Ok(Get("api/get-time-to")))["time"]!);
    }

    [SkippableTheory]
    [InlineData("/api/chickens")]
    [InlineData("api/chickens")]
    [InlineData("/api/get-action")]
    [InlineData("api/get-action")]
    public async Task Paths_with_a_doubled_slash_reach_the_same_route(string path)
    {
        // Shows that the address really keeps its double slash. If Uri folded it, both spellings
        // would be the same request and the case would prove nothing.
        Assert.Equal(path.StartsWith('/'), Url(path).AbsolutePath.StartsWith("//"));
        Assert.Equal(HttpStatusCode.OK, (await Get(path)).Status);
    }
}

/// <summary>
/// The same admin routes on a server without an admin token: they answer NotFound, not Forbidden,
/// whoever asks.
/// </summary>
public abstract class NoAdminTokenTests(StoreKind store) : ServerTest(store)
{
    public sealed class OnSqlite() : NoAdminTokenTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : NoAdminTokenTests(StoreKind.Postgres);

    /// <summary>
    /// Options reads this when the server starts, so null has to come from an override and cannot
    /// be set inside a case.
    /// </summary>
    protected override string? ConfiguredAdminToken => null;

    [SkippableTheory]
    [InlineData("/api/setbonusAvaible")]
    [InlineData("admin/grant")]
    [InlineData("admin/actions")]
    [InlineData("admin/chicken-types")]
    public async Task Admin_routes_do_not_exist_without_a_configured_token(string path)
    {
        var (token, _) = await Registered("someone@example.com");
        // Tries a valid player token, an empty one and the token that other test servers accept.
        foreach (var bearer in new[] { token, "", AdminToken })
            Assert.Equal(HttpStatusCode.NotFound, (await Post(path, bearer, ("email", "someone@example.com"), ("coins", "5"))).Status);
    }
}
