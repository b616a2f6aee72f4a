/*
 * Checks what the server manager sends for coin, bonus, promo and time operations, and how the
 * game reacts to the replies. A test usually registers its replies with Server.On, signs in
 * through StartSignedIn, starts an operation on Host.Server and runs frames so that request and
 * reply are handled before anything is asserted. The request log also holds what the start of the
 * game sent, so several tests take its length as a mark and look only at what came later. What the
 * player sees is read from the toast through Cloud.
 */
using Wrenmark.Engine.Text;

namespace Wrenmark.Tests.Money;

public sealed class MoneyRequestTests : GameTest
{
    /// <summary>
    /// The sign-in is set after StartGame, so it replaces whatever the start left in CurrentPlayer
    /// and later requests carry "Bearer current-token". The Player is blank: a test that needs a
    /// balance has to bring it in with a reply.
    /// </summary>
    private void StartSignedIn()
    {
        StartGame();
        Host.Server.CurrentPlayer = new SignInResponse { token = "current-token", player = new Player() };
    }

    /// <summary>
    /// A hidden toast reads as "", whatever text its label still holds, so comparing with "" checks
    /// that nothing is on screen.
    /// </summary>
    private string Cloud => Host.PopUps.CloudMessage!.ActiveSelf ? Host.PopUps.CloudText!.Value : "";

    /// <summary>The toast is up for its time plus the two 0.4 s slides; checks it is still up just before and gone just after.</summary>
    private void AssertCloudFor(string term, int seconds)
    {
        Assert.Equal(Localization.Tr(term), Cloud);
        // Call this right after the toast appears. With seconds = 3 the second look comes at 3.4 s
        // and the last at 4.2 s, while the toast ends at 3 + 0.8 = 3.8 s, which leaves 0.4 s of
        // room on either side.
        Host.RunSeconds(seconds + 0.4);
        Assert.Equal(Localization.Tr(term), Cloud);
        Host.RunSeconds(0.8);
        Assert.Equal("", Cloud);
    }

    /// <summary>
    /// The first column only picks a case in the switch of the test below; the others are what the
    /// request must hold. The space before P1234567 is expected in the request too, so the account
    /// must not be trimmed on its way.
    /// </summary>
    public static TheoryData<string, string, string, string?, string> Table => new()
    {
        // operation, method, raw target, authorization (null: no header), form fields in order
        { "BuyCoins", "POST", "/api/me/deposit_coins", "Bearer current-token", "coins=500&payment_system=perfect-money" },
        { "CashOut", "POST", "/api/me/withdraw_coins", "Bearer current-token", "coins=100&payment_system=payeer&payment_account= P1234567" },
        { "GetAdsBonus", "POST", "/api/me/take_ad_bonus", "Bearer current-token", "" },
        { "GetInvitedFriends", "GET", "/api/me/subscribers", "Bearer current-token", "" },
        { "ActivatePromo", "POST", "/api/me/subscribe", "Bearer current-token", "promo_code=HEN-42" },
        { "GetTime", "GET", "/api/get-time-to", null, "" },
        { "GetBonus", "POST", "//api/players/set-bonus-100", "Bearer current-token", "" },
        { "GetAction", "GET", "//api/get-action", null, "" },
        { "ResetBonus", "POST", "//api/setbonusAvaible", "Bearer current-token", "email=reset@farm.test" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_operation_sends_its_method_url_token_and_fields(string operation, string method, string target, string? authorization, string fields)
    {
        StartSignedIn();
        // ResetBonus takes no argument; the address its row expects comes from this field.
        Host.Server.BONUS_RESET_EMAIL = "reset@farm.test";
        // Taken after the sign-in, so the requests of the start are not mistaken for the
        // operation's own.
        var mark = Server.Requests.Count;

        var sm = Host.Server;
        // There is no default case: a new row in Table needs a case of the same name here, or no
        // operation is started for it.
        switch (operation)
        {
            case "BuyCoins": sm.BuyCoins(500, DepositTypes.PerfectMoney.ToWire(), null); break;
            case "CashOut": sm.CashOut(100, "payeer", " P1234567", null); break;
            case "GetAdsBonus": sm.GetAdsBonus(null); break;
            case "GetInvitedFriends": sm.GetInvitedFriends(null); break;
            case "ActivatePromo": sm.ActivatePromo("HEN-42"); break;
            case "GetTime": sm.GetTime(null); break;
            case "GetBonus": sm.GetBonus(null); break;
            case "GetAction": sm.GetAction(null); break;
            case "ResetBonus": sm.ResetBonus(); break;
        }
        Host.Frames();

        AssertFirstSentSince(mark, method, target, authorization, fields);
    }

    [Fact]
    public void One_watched_video_reported_twice_sends_one_bonus_request_and_the_cool_down_ends_after_five_seconds()
    {
        Server.On("POST", "/api/me/take_ad_bonus", 200, Bodies.Player(coins: 110));
        StartSignedIn();

        // Both calls are made before a frame runs. The second must be dropped and logged, not
        // queued for later.
        Host.Server.GetAdsBonus(null);
        Host.Server.GetAdsBonus(null);
        Host.Frames();
        Assert.Single(Server.To("/api/me/take_ad_bonus"));
        Assert.True(Host.Logged("Ads on cooldown"));
        // The balance in the reply has to reach both the game's coin count and the stored player
        // record.
        Assert.Equal(110, Host.Game.Coins);
        Assert.Equal(110, Host.Server.CurrentPlayer.player!.balance_coins);
        Assert.Equal(Localization.Tr("Ads.Message"), Cloud);

        // Still cooling down a moment before the five seconds are over; free once they are.
        Host.RunSeconds(4.5);
        Host.Server.GetAdsBonus(null);
        Host.Frames();
        Assert.Single(Server.To("/api/me/take_ad_bonus"));
        // 4.5 s and 1 s make 5.5 s since the first call, so the next one goes out. This also shows
        // that the dropped call at 4.5 s does not restart the wait, or the count would stay at
        // one.
        Host.RunSeconds(1);
        Host.Server.GetAdsBonus(null);
        Host.Frames();
        Assert.Equal(2, Server.To("/api/me/take_ad_bonus").Count);
    }

    [Fact]
    public void An_ad_bonus_refused_with_401_asks_to_register_and_changes_nothing()
    {
        Server.On("POST", "/api/me/take_ad_bonus", 401, "{\"statusCode\":401}");
        StartSignedIn();
        // Read after the sign-in, so the comparison at the end covers the refused request alone.
        var coins = Host.Game.Coins;

        Host.Server.GetAdsBonus(null);
        Host.Frames();

        Assert.True(Host.PopUps.IsPopUpActive(PopUpType.RegistrationRequired));
        Assert.Equal(coins, Host.Game.Coins);
    }

    [Theory]
    [InlineData("buy")]
    [InlineData("cash out")]
    public void A_guest_refused_with_401_is_asked_to_register(string operation)
    {
        // Both addresses refuse, so either row meets the same 401 whichever operation it picks.
        Server.On("POST", "/api/me/deposit_coins", 401, "{\"statusCode\":401}");
        Server.On("POST", "/api/me/withdraw_coins", 401, "{\"statusCode\":401}");
        StartSignedIn();

        if (operation == "buy") Host.Server.BuyCoins(500, "test", null);
        else Host.Server.CashOut(1000, "test", "me", null);
        Host.Frames();

        Assert.True(Host.PopUps.IsPopUpActive(PopUpType.RegistrationRequired));
        // The registration window is the whole answer to a 401; no error toast may come with it.
        Assert.Equal("", Cloud);
    }

    /// <summary>
    /// All of these come with HTTP status 200, so the body alone decides. A data object with an
    /// empty or absent fail_reason is a success; a missing or null data, or text that is not JSON,
    /// gives the general error. The "status" text does not settle it: "pending" stands in both a
    /// success and an error row.
    /// </summary>
    public static TheoryData<string, string, int, bool> CashOutReplies => new()
    {
        // reply body, term shown, seconds, refreshes
        { "{\"status\":\"pending\",\"data\":{\"fail_reason\":\"\"}}", "Cloud.CashOutComplete", 10, true },
        { "{\"status\":\"pending\",\"data\":{}}", "Cloud.CashOutComplete", 10, true },
        { "{\"status\":\"failed\",\"data\":{\"fail_reason\":\"BAD_DESTINATION\"}}", "Cloud.WalletError", 3, false },
        { "{\"status\":\"failed\",\"data\":{\"fail_reason\":\"INSUFFICIENT_FUNDS\"}}", "Cloud.NotWithdrawable", 4, false },
        { "{\"status\":\"failed\",\"data\":{\"fail_reason\":\"BAD_AMOUNT\"}}", "Cloud.Error", 2, false },
        { "{\"status\":\"pending\"}", "Cloud.Error", 2, false },
        { "{\"data\":null}", "Cloud.Error", 2, false },
        { "not json", "Cloud.Error", 2, false },
    };

    [Theory]
    [MemberData(nameof(CashOutReplies))]
    public void A_withdrawal_reply_is_shown_by_its_reason_for_its_time_and_only_a_success_refreshes(string body, string term, int seconds, bool refreshes)
    {
        Server.On("POST", "/api/me/withdraw_coins", 200, body);
        StartSignedIn();
        var mark = Server.Requests.Count;

        Host.Server.CashOut(100, "payeer", "P1234567", null);
        Host.Frames();

        // Checked before AssertCloudFor, which lets up to 10 + 0.4 + 0.8 = 11.2 s pass, time in
        // which another read of the player could blur the result.
        Assert.Equal(refreshes, Since(mark).Any(r => r.Path == "/api/me"));
        AssertCloudFor(term, seconds);
    }

    [Theory]
    [InlineData(403, "Promo.403")]
    [InlineData(404, "Promo.404")]
    [InlineData(200, "Promo.Success")]
    [InlineData(500, null)]
    public void A_promo_reply_shows_its_own_message_and_a_server_error_none(int status, string? term)
    {
        Server.On("POST", "/api/me/subscribe", status, "{}");
        StartSignedIn();
        // The start's own refused requests are in the log already.
        var logged = Host.Logs.Count;

        Host.Server.ActivatePromo("HEN-42");
        Host.Frames();

        Assert.Equal(term is null ? "" : Localization.Tr(term), Cloud);
        // A 500 has no term of its own: the toast stays empty and the status line goes to the log.
        if (term is null) Assert.Contains(Host.Logs.Skip(logged), m => m.Message == "HTTP/1.1 500 Internal Server Error");
    }

    /// <summary>
    /// Surrounding white space and letter case do not matter, but the word must be "true": "1" and
    /// an empty body grant nothing, even with status 200.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData("  true\n", true)]
    [InlineData("false", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    public void A_gift_reply_counts_only_when_it_reads_as_true(string body, bool granted)
    {
        Server.On("POST", "//api/players/set-bonus-100", 200, body);
        StartSignedIn();
        var mark = Server.Requests.Count;
        var reset = 0;

        Host.Server.GetBonus(() => reset++);
        // The reads of the player and of the time follow a granted gift, so more than one frame is
        // given for them to be sent.
        Host.Frames(3);

        var after = Since(mark).Select(r => r.Method + " " + r.Path).ToList();
        Assert.Equal(granted ? 1 : 0, reset);
        Assert.Equal(granted, after.Contains("GET /api/me"));
        Assert.Equal(granted, after.Contains("GET /api/get-time"));
        // This text is logged when the gift is not granted, so it must be missing after a granted
        // one.
        Assert.Equal(!granted, Host.Logged("beda"));
    }

    [Fact]
    public void Invited_friends_reach_the_callback_on_success_only()
    {
        // The second friend has no email and must still be in the list, with null in its place.
        Server.On("GET", "/api/me/subscribers", 200, "[{\"email\":\"a@farm.test\"},{\"email\":null}]");
        StartSignedIn();
        List<FriendResponse>? got = null;

        Host.Server.GetInvitedFriends(list => got = list);
        Host.Frames();
        Assert.Equal(["a@farm.test", null], got!.Select(f => f.email));

        // Cleared so that the list from the first call cannot pass for a result of the second.
        got = null;
        // A body that would read as a list: the status alone must keep it from the callback.
        Server.On("GET", "/api/me/subscribers", 500, "[{\"email\":\"b@farm.test\"}]");
        Host.Server.GetInvitedFriends(list => got = list);
        Host.Frames();
        Assert.Null(got);
    }

    [Fact]
    public void A_bought_coin_package_opens_its_payment_page_and_keeps_the_key_out_of_the_log()
    {
        const string page = "http://127.0.0.1:1/pay/secret-key-123";
        Server.On("POST", "/api/me/deposit_coins", 200, "{\"status\":\"pending\",\"data\":{\"invoice_url\":\"" + page + "\"}}");
        StartSignedIn();
        var urls = new List<string>();
        // Opened addresses are collected in urls until the using ends the capture with the test.
        using var capture = Farm.FarmInput.CaptureUrls(urls);

        Host.Server.BuyCoins(500, "test", null);
        Host.Frames();

        Assert.Equal([page], urls);
        Assert.DoesNotContain(Host.LogText, l => l.Contains("secret-key-123", StringComparison.Ordinal));
    }
}
