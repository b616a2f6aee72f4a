using System.Net;

namespace Wrenmark.Server.Tests;

public sealed class PayoutTests : ServerTest
{
    private async Task<long> Withdraw(string token, int coins)
    {
        var reply = await Ok(Post("api/me/withdraw_coins", token, ("coins", $"{coins}"), ("payment_system", "payeer"), ("payment_account", "P1234567")));
        Assert.Equal("pending", (string)reply["status"]!);
        return (long)reply["id"]!;
    }

    [Fact]
    public async Task A_payout_takes_the_coins_at_once_and_an_operator_settles_it_or_refuses_it_with_a_refund()
    {
        var (token, player) = await Registered();
        var id = (long)player["id"]!;
        await SetCoins(token, 1000);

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

        var ledger = await Server.Game.Store.ReadAsync(s => s.ListLedger(id));
        Assert.Equal(["withdrawal", "withdrawal", "withdrawal_refund"], ledger.Where(l => l.Reason.StartsWith("withdrawal")).Select(l => l.Reason));
        Assert.Equal($"withdrawal:{refused}", ledger.Single(l => l.Reason == "withdrawal_refund").Reference);
        // The ledger balances: every row moves the balance by its delta, and the last one is the balance.
        for (var i = 1; i < ledger.Count; i++)
            Assert.Equal(ledger[i - 1].CoinsAfter + ledger[i].CoinsDelta, ledger[i].CoinsAfter);
        Assert.Equal(700, ledger[^1].CoinsAfter);
    }

    [Fact]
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

    [Theory]
    [InlineData("https://farm.example/game", "https://farm.example/game/")]
    [InlineData(null, null)]
    public async Task Links_in_replies_come_from_the_configured_public_address_never_the_host_header(string? configured, string? expected)
    {
        var dir = Path.Combine(Path.GetTempPath(), "wrenmark-test-" + Guid.NewGuid().ToString("N"));
        await using var server = await ReferenceServer.StartAsync(new ServerOptions
        {
            DataDir = dir, Clock = Clock, PasswordIterations = 1000, PublicUrl = configured,
        });
        try
        {
            using var http = new HttpClient();
            async Task<string> Call(string path, string? token, params (string, string)[] fields)
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + path)
                {
                    Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))),
                };
                request.Headers.Host = "attacker.example";
                if (token is not null) request.Headers.TryAddWithoutValidation("authorization", "Bearer " + token);
                using var reply = await http.SendAsync(request);
                return await reply.Content.ReadAsStringAsync();
            }

            var signUp = System.Text.Json.Nodes.JsonNode.Parse(await Call("api/auth/sign_up", null, ("email", "a@b.test"), ("password", Password)))!;
            var deposit = System.Text.Json.Nodes.JsonNode.Parse(await Call("api/me/deposit_coins", (string)signUp["token"]!,
                ("coins", "500"), ("payment_system", "test")))!;
            Assert.StartsWith((expected ?? server.BaseUrl) + "pay/", (string)deposit["data"]!["invoice_url"]!);
        }
        finally
        {
            await server.StopAsync();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task A_public_address_that_is_not_http_is_refused_at_start() =>
        await Assert.ThrowsAsync<ArgumentException>(() => ReferenceServer.StartAsync(new ServerOptions
        {
            DataDir = DataDir, PublicUrl = "javascript:alert(1)",
        }));
}
