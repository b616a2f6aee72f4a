using System.Net;

namespace Wrenmark.Server.Tests;

public abstract class MoneyTests(StoreKind store) : ServerTest(store)
{
    public sealed class OnSqlite() : MoneyTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : MoneyTests(StoreKind.Postgres);
    private async Task<string> InvoicePath(Task<Response> payment)
    {
        var reply = await Ok(payment);
        Assert.Equal("pending", (string)reply["status"]!);
        var url = (string)reply["data"]!["invoice_url"]!;
        Assert.StartsWith(Server.BaseUrl + "pay/", url);
        return url[Server.BaseUrl.Length..];
    }

    [SkippableFact]
    public async Task A_coin_invoice_credits_once_however_often_it_is_paid()
    {
        var (token, player) = await Registered();
        var before = (long)player["balance_coins"]!;
        var invoice = await InvoicePath(Post("api/me/deposit_coins", token, ("coins", "500"), ("payment_system", "payeer")));

        var page = await Get(invoice);
        Assert.Equal("text/html", page.MediaType);
        Assert.Contains("simulation", page.Body);
        Assert.Contains("Pay</button>", page.Body);
        Assert.Contains("Cancel</button>", page.Body);
        Assert.Equal(before, (long)(await Me(token))["balance_coins"]!);

        var payments = await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => Post(invoice + "/pay", null)));
        Assert.All(payments, p => Assert.Equal(HttpStatusCode.OK, p.Status));
        await Post(invoice + "/pay", null);
        await Post(invoice + "/cancel", null);

        Assert.Equal(before + 500, (long)(await Me(token))["balance_coins"]!);
        var ledger = await Server.Game.Store.ReadAsync(s => s.ListLedgerAsync((long)player["id"]!));
        Assert.Single(ledger, l => l.Reason == "payment");
        Assert.Contains("paid", (await Get(invoice)).Body);
    }

    [SkippableFact]
    public async Task A_cancelled_invoice_cannot_be_paid()
    {
        var (token, player) = await Registered();
        var invoice = await InvoicePath(Post("api/me/deposit_coins", token, ("coins", "500"), ("payment_system", "test")));
        await Post(invoice + "/cancel", null);
        await Post(invoice + "/pay", null);
        Assert.Equal((long)player["balance_coins"]!, (long)(await Me(token))["balance_coins"]!);
        Assert.Equal(HttpStatusCode.NotFound, (await Post("pay/0123456789abcdef0123456789abcdef/pay", null)).Status);
    }

    [SkippableFact]
    public async Task Paying_for_a_cell_or_a_chicken_delivers_it()
    {
        var (token, _) = await Registered();
        var freeCell = (long)(await Field(token)).First(c => c!["chicken"] is null)!["id"]!;

        var cellInvoice = await InvoicePath(Post("api/me/cells", token, ("pos_x", "1"), ("pos_y", "4"), ("payment_system", "perfect-money")));
        var chickenInvoice = await InvoicePath(
            Post("api/me/chickens", token, ("chicken_id", "5"), ("cell_id", $"{freeCell}"), ("payment_system", "test")));
        Assert.Equal(3, (await Field(token)).Count);

        await Post(cellInvoice + "/pay", null);
        await Post(chickenInvoice + "/pay", null);

        var field = await Field(token);
        Assert.Contains(field, c => (int)c!["pos_x"]! == 1 && (int)c["pos_y"]! == 4);
        Assert.Equal(5, (long)field.Single(c => (long)c!["id"]! == freeCell)!["chicken"]!["chicken_type"]!["id"]!);
    }

    [SkippableFact]
    public async Task A_second_invoice_for_a_taken_item_credits_what_was_paid_not_the_coin_price()
    {
        var (token, player) = await Registered();
        var freeCell = (long)(await Field(token)).First(c => c!["chicken"] is null)!["id"]!;
        var cells = new List<string>();
        var hens = new List<string>();
        for (var i = 0; i < 2; i++)
        {
            cells.Add(await InvoicePath(Post("api/me/cells", token, ("pos_x", "3"), ("pos_y", "5"), ("payment_system", "test"))));
            hens.Add(await InvoicePath(Post("api/me/chickens", token, ("chicken_id", "5"), ("cell_id", $"{freeCell}"), ("payment_system", "test"))));
        }
        var henCents = (long)((decimal)(await Ok(Get("api/chickens")))["items"]!.AsArray().Single(t => (long)t!["id"]! == 5)!["usd_price"]! * 100);
        var before = (long)(await Me(token))["balance_coins"]!;

        foreach (var invoice in cells.Concat(hens))
            await Post(invoice + "/pay", null);

        // One cell and one hen delivered; the second of each comes back at the rate coins are sold at.
        Assert.Equal(before + 499 + henCents, (long)(await Me(token))["balance_coins"]!);
        Assert.Single(await Field(token), c => (int)c!["pos_x"]! == 3 && (int)c["pos_y"]! == 5);
        var ledger = await Server.Game.Store.ReadAsync(s => s.ListLedgerAsync((long)player["id"]!));
        Assert.Equal(2, ledger.Count(l => l.Reason == "payment"));
    }

    [SkippableFact]
    public async Task A_change_that_would_take_a_balance_past_what_it_can_hold_is_refused_and_changes_nothing()
    {
        var (token, player) = await Registered();
        var id = (long)player["id"]!;
        await Grant(id, coins: long.MaxValue - 1000 - 50, eggs: long.MaxValue - 2);
        var chicken = (long)(await Field(token)).First(c => c!["chicken"] is not null)!["chicken"]!["id"]!;
        Clock.Advance(LayInterval * 5);
        var before = await Me(token);

        var refusals = new (string What, Response Reply)[]
        {
            ("the daily gift", await Post("/api/players/set-bonus-100", token)),
            ("a grant", await Post("admin/grant", AdminToken, ("player_id", $"{id}"), ("coins", $"{long.MaxValue}"))),
            ("a grant of eggs", await Post("admin/grant", AdminToken, ("player_id", $"{id}"), ("eggs", "3"))),
            ("a harvest", await Post($"api/me/chickens/{chicken}/harvest", token)),
        };

        foreach (var (what, reply) in refusals)
            Assert.True(reply.Status == HttpStatusCode.BadRequest && reply.Body.Contains("cannot hold"), $"{what}: {(int)reply.Status} {reply.Body}");
        var after = await Me(token);
        Assert.Equal(((long)before["balance_coins"]!, (long)before["balance_eggs"]!), ((long)after["balance_coins"]!, (long)after["balance_eggs"]!));
        Assert.True((bool)after["bonusAvaible"]!);
        var ledger = await Server.Game.Store.ReadAsync(s => s.ListLedgerAsync(id));
        Assert.Equal(["starter", "admin_grant"], ledger.Select(l => l.Reason));
        Assert.Equal(long.MaxValue - 50, ledger[^1].CoinsAfter);
    }

    [SkippableFact]
    public async Task Only_coins_earned_by_play_or_bought_can_be_withdrawn_and_the_payout_says_which()
    {
        var (token, player) = await Registered();
        var id = (long)player["id"]!;
        Task<Response> Withdraw(long coins) =>
            Post("api/me/withdraw_coins", token, ("coins", $"{coins}"), ("payment_system", "test"), ("payment_account", "farmer"));
        async Task<string> Refusal(long coins) => (string?)(await Withdraw(coins)).Json["data"]!["fail_reason"] ?? "";
        // The player record says how many coins may leave, so the game can offer only those.
        async Task<(long Balance, long Withdrawable)> Balances()
        {
            var me = await Me(token);
            return ((long)me["balance_coins"]!, (long)me["withdrawable_coins"]!);
        }

        // The starter coins, the daily gift and an operator's grant stay in the game.
        Assert.Equal(0L, (long)player["withdrawable_coins"]!);
        Assert.Equal("true", (await Post("/api/players/set-bonus-100", token)).Body);
        await Grant(id, coins: 500);
        Assert.Equal("INSUFFICIENT_FUNDS", await Refusal(1));
        Assert.Equal((1600L, 0L), await Balances());

        var invoice = new Uri((string)(await Ok(Post("api/me/deposit_coins", token, ("coins", "300"), ("payment_system", "test"))))["data"]!["invoice_url"]!);
        await Post(invoice.AbsolutePath.TrimStart('/') + "/pay", null);
        await Earn(token, 50);
        // A hen bought with coins is paid with the coins that cannot leave first.
        var cell = (long)(await Field(token)).First(c => c!["chicken"] is null)!["id"]!;
        await Ok(Post("api/me/chickens", token, ("chicken_id", "1"), ("cell_id", $"{cell}")));
        Assert.Equal((1000L + 100 + 500 + 300 + 50 - 1000, 350L), await Balances());

        Assert.Equal("INSUFFICIENT_FUNDS", await Refusal(351));
        var payout = (long)(await Ok(Withdraw(350)))["id"]!;
        var listed = Assert.Single((await Ok(Post("admin/payouts", AdminToken))).AsArray())!;
        Assert.Equal((payout, 50L, 300L), ((long)listed["id"]!, (long)listed["earned_coins"]!, (long)listed["bought_coins"]!));
        Assert.Equal("INSUFFICIENT_FUNDS", await Refusal(1));
        Assert.Equal((600L, 0L), await Balances());

        // Refused, the coins come back as they left, and may be withdrawn again.
        await Ok(Post($"admin/payouts/{payout}/refuse", AdminToken));
        Assert.Equal((950L, 350L), await Balances());
        Assert.Equal("", await Refusal(350));
    }

    [SkippableTheory]
    [InlineData("bitcoin", "1000")]
    [InlineData("", "1000")]
    public async Task Payments_need_a_known_system(string system, string coins)
    {
        var (token, _) = await Registered();
        var reply = await Post("api/me/deposit_coins", token, ("coins", coins), ("payment_system", system));
        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
    }

    [SkippableTheory]
    [InlineData("payeer", "P1234567", 300, "")]
    [InlineData("perfect-money", "U7654321", 300, "")]
    [InlineData("test", "anything-1", 300, "")]
    [InlineData("payeer", "U1234567", 300, "BAD_DESTINATION")]
    [InlineData("payeer", "P12", 300, "BAD_DESTINATION")]
    [InlineData("perfect-money", "P1234567", 300, "BAD_DESTINATION")]
    [InlineData("perfect-money", "", 300, "BAD_DESTINATION")]
    [InlineData("payeer", "P1234567", 1000, "")]
    [InlineData("payeer", "P1234567", 1001, "INSUFFICIENT_FUNDS")]
    [InlineData("payeer", "P1234567", 0, "BAD_AMOUNT")]
    [InlineData("swift", "P1234567", 300, "BAD_PAYMENT_SYSTEM")]
    public async Task Withdrawals_check_the_account_form_and_the_balance(string system, string account, int coins, string reason)
    {
        var (token, player) = await Registered();
        await SetCoins(token, 0);
        await Earn(token, 1000);

        var reply = await Ok(Post("api/me/withdraw_coins", token, ("coins", $"{coins}"), ("payment_system", system), ("payment_account", account)));

        Assert.Equal(reason, (string?)reply["data"]!["fail_reason"] ?? "");
        Assert.Equal(reason == "" ? 1000 - coins : 1000, (long)(await Me(token))["balance_coins"]!);
        var pending = await Server.Game.Store.ReadAsync(s => s.ListWithdrawalsAsync((long)player["id"]!));
        Assert.Equal(reason == "" ? 1 : 0, pending.Count(w => w.Status == "pending" && w.Coins == coins));
    }
}
