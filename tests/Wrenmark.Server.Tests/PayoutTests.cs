using System.Net;

namespace Wrenmark.Server.Tests;

public abstract class PayoutTests(StoreKind store) : ServerTest(store)
{
    public sealed class OnSqlite() : PayoutTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : PayoutTests(StoreKind.Postgres);

    private async Task<long> Withdraw(string token, int coins)
    {
        var reply = await Ok(Post("api/me/withdraw_coins", token, ("coins", $"{coins}"), ("payment_system", "payeer"), ("payment_account", "P1234567")));
        Assert.Equal("pending", (string)reply["status"]!);
        return (long)reply["id"]!;
    }

    [SkippableFact]
    public async Task A_payout_takes_the_coins_at_once_and_an_operator_settles_it_or_refuses_it_with_a_refund()
    {
        var (token, player) = await Registered();
        var id = (long)player["id"]!;
        await SetCoins(token, 0);
        await Earn(token, 1000);

        var paid = await Withdraw(token, 300);
        var refused = await Withdraw(token, 200);
        Assert.Equal(500, (long)(await Me(token))["balance_coins"]!);
        var pending = (await Ok(Post("admin/payouts", AdminToken))).AsArray();
        Assert.Equal([paid, refused], pending.Select(p => (long)p!["id"]!));

        Assert.Equal("paid", (string)(await Ok(Post($"admin/payouts/{paid}/settle", AdminToken)))["status"]!);
        Assert.Equal("refused", (string)(await Ok(Post($"admin/payouts/{refused}/refuse", AdminToken)))["status"]!);
        Assert.Equal(700, (long)(await Me(token))["balance_coins"]!);

        // Settled is final: a second decision, either way, changes nothing.
        Assert.Equal(HttpStatusCode.BadRequest, (await Post($"admin/payouts/{paid}/refuse", AdminToken)).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await Post($"admin/payouts/{refused}/refuse", AdminToken)).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await Post("admin/payouts/999/settle", AdminToken)).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await Post($"admin/payouts/{paid}/settle", token)).Status);
        Assert.Equal(700, (long)(await Me(token))["balance_coins"]!);
        Assert.Empty((await Ok(Post("admin/payouts", AdminToken))).AsArray());

        var ledger = await Server.Game.Store.ReadAsync(s => s.ListLedgerAsync(id));
        Assert.Equal(["withdrawal", "withdrawal", "withdrawal_refund"], ledger.Where(l => l.Reason.StartsWith("withdrawal")).Select(l => l.Reason));
        Assert.Equal($"withdrawal:{refused}", ledger.Single(l => l.Reason == "withdrawal_refund").Reference);
        // The ledger balances: every row moves the balance by its delta, and the last one is the balance.
        for (var i = 1; i < ledger.Count; i++)
            Assert.Equal(ledger[i - 1].CoinsAfter + ledger[i].CoinsDelta, ledger[i].CoinsAfter);
        Assert.Equal(700, ledger[^1].CoinsAfter);
    }

    [SkippableFact]
    public async Task The_gift_day_and_its_countdown_are_utc_days_whatever_the_servers_zone()
    {
        Clock.SetLocalTimeZone(TimeZoneInfo.FindSystemTimeZoneById("Asia/Tokyo"));
        var (token, _) = await Registered();
        Assert.Equal("true", (await Post("/api/players/set-bonus-100", token)).Body);

        // 10:00 UTC is 19:00 in Tokyo: its midnight (15:00 UTC) is no new gift day.
        Assert.Equal(14 * 3600, (long)(await Ok(Get("api/get-time-to")))["time"]!);
        Clock.Advance(TimeSpan.FromHours(6));
        Assert.Equal("false", (await Post("/api/players/set-bonus-100", token)).Body);
        Clock.Advance(TimeSpan.FromHours(8) - TimeSpan.FromSeconds(1));
        Assert.Equal(1, (long)(await Ok(Get("api/get-time-to")))["time"]!);
        Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True((bool)(await Me(token))["bonusAvaible"]!);
        Assert.Equal("true", (await Post("/api/players/set-bonus-100", token)).Body);
    }
}
