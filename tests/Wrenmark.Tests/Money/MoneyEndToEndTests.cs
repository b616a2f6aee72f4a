/*
 * Plays the game's economy through its own controls against the reference server, with one clock
 * driving both. The test takes three parts: the player pressing buttons through TestHost, and the
 * payer and the operator sending plain requests through Post. The steps share one balance, so
 * their order matters and every expected sum rests on those before it. Changes made outside the
 * game show up only after a refresh, which is why the test lets RefreshTime pass before reading
 * the coins.
 */
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Wrenmark.Engine.Text;
using Wrenmark.Server;
using Wrenmark.Tests.Farm;

namespace Wrenmark.Tests.Money;

/// <summary>The economy against the reference server, both on one fake clock, through the real controls.</summary>
public sealed class MoneyEndToEndTests() : ReferenceServerTest("wrenmark-money-e2e-")
{
    /// <summary>
    /// The server is configured with this token and the admin requests carry it as their bearer
    /// token, so both uses must match.
    /// </summary>
    private const string Admin = "operator-token";
    private readonly HttpClient _http = new();

    protected override void Configure(ServerOptions options)
    {
        options.AdminToken = Admin;
    }

    public override async Task DisposeAsync()
    {
        _http.Dispose();
        await base.DisposeAsync();
    }

    /// <summary>
    /// Takes a full address or a path appended to BaseUrl, which therefore has to end in a slash. A
    /// failed status fails the test with the reply's body as its message. A body starting with
    /// '&lt;' is a page and not JSON, so it comes back as an empty object. A null token sends no
    /// Authorization header.
    /// </summary>
    private async Task<JsonNode> Post(string url, string? token, params (string, string)[] fields)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url.StartsWith("http") ? url : Reference.BaseUrl + url)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))),
        };
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var reply = await _http.SendAsync(request);
        var body = await reply.Content.ReadAsStringAsync();
        Assert.True(reply.IsSuccessStatusCode, body);
        return body.StartsWith('<') ? new JsonObject() : JsonNode.Parse(body)!;
    }

    /// <summary>
    /// Gives an empty string while the message is hidden, so text left from an earlier message is
    /// not taken for a new one.
    /// </summary>
    private static string Cloud(TestHost host) => host.PopUps.CloudMessage!.ActiveSelf ? host.PopUps.CloudText!.Value : "";

    /// <summary>
    /// Presses the control, gives the window 0.6 seconds and expects exactly one active window of
    /// the type. Single throws on none or on two, so a window left open from an earlier step can
    /// break a later one.
    /// </summary>
    private static T Open<T>(TestHost host, string control) where T : PopUpBase
    {
        host.PressUi(TestHost.Find(control));
        host.RunSeconds(0.6);
        return host.PopUps.CreatedPopUps.OfType<T>().Single(w => w.IsActive());
    }

    private static T Offer<T>(PopUpBase window, DepositTypes type, int coins) where T : OfferButton =>
        window.Body!.GetComponentsInChildren<T>().First(o => o.DepositType == type && o.Coins == coins);

    /// <summary>
    /// Orders the 1000-coin payout from opening the window to the final press, then runs a second
    /// more. It checks no result, so the caller reads the message or the balance, and a refused
    /// account can take the same path.
    /// </summary>
    private static void Withdraw(TestHost host, string account)
    {
        var window = Open<CashOutPopUp>(host, "UICanvas/BottomBar/CashOutButton");
        host.PressUi(Offer<CashOutButton>(window, DepositTypes.Test, 1000).GameObject);
        host.Type("PopUpCanvas/PopUpsHolder/CashOutPopUp(Clone)/Body/PaymentInfo/InputField", account);
        host.PressUi(window.PaymentInfoGO!.FindChild("CashOutButton")!);
        host.Frames();
        host.RunSeconds(1);
    }

    [Fact]
    public async Task A_player_takes_the_gift_once_buys_coins_through_the_payment_page_withdraws_them_and_sees_an_action()
    {
        using var host = new TestHost(Reference.BaseUrl, "money-e2e-device", Clock);
        var urls = new List<string>();
        // Addresses the game opens are collected in the list, which lets the test pay at the very
        // address the player was given.
        using var capture = FarmInput.CaptureUrls(urls);
        host.Start();
        Assert.True(host.RunUntil(() => host.Server.CurrentPlayer.token is { Length: > 0 }, 50));
        host.Server.SignUp("hen@farm.test", "secret-1", null, host.Game.DeviceId);
        Assert.True(host.RunUntil(() => !host.Server.CurrentPlayer.player!.Incognito));
        foreach (var window in host.PopUps.CreatedPopUps.Where(w => w.IsActive()).ToList()) window.Hide();
        host.RunSeconds(1);
        // Read after the sign-up, so the log check at the end looks for the token of the
        // registered player.
        var token = host.Server.CurrentPlayer.token!;

        // The daily gift: offered, taken once, then counted down to the next UTC day (09:00 now).
        var gift = BonusController.Instance!;
        Assert.True(host.RunUntil(() => gift.GetBonusTextObject!.ActiveSelf, 250));
        host.PressUi(gift.GiftButton!.GameObject);
        Assert.True(host.RunUntil(() => host.Game.Coins == 1100));
        // From 09:00 to midnight is 15 hours, and the little time already run brings the label to
        // 14h 59m.
        Assert.True(host.RunUntil(() => gift.TimeLeft!.GameObject.ActiveSelf && gift.TimeLeft.Value.StartsWith("14h 59m", StringComparison.Ordinal)));
        Assert.False(gift.GetBonusTextObject!.ActiveSelf);
        // A second press must earn nothing. The wait spans a refresh, so coins credited on the
        // server alone would show up as well.
        host.PressUi(gift.GiftButton.GameObject);
        host.RunSeconds(host.Game.RefreshTime + 0.5);
        Assert.Equal(1100, host.Game.Coins);

        // Coins through the payment page: paid twice, credited once.
        var shop = Open<CashInPopUp>(host, "UICanvas/TopPanel/Coins");
        host.PressUi(Offer<BuyCoinsButton>(shop, DepositTypes.Test, 1000).GameObject);
        Assert.True(host.RunUntil(() => urls.Count == 1));
        Assert.StartsWith(Reference.BaseUrl + "pay/", urls[0]);
        await Post(urls[0] + "/pay", null);
        await Post(urls[0] + "/pay", null);
        shop.Hide();
        host.RunSeconds(host.Game.RefreshTime + 0.5);
        // 1100 + 1000 = 2100. A second credit for the repeated payment would give 3100.
        Assert.Equal(2100, host.Game.Coins);

        // A payout takes the coins at once; the operator settles it.
        Withdraw(host, "farm-wallet");
        Assert.Equal(Localization.Tr("Cloud.CashOutComplete"), Cloud(host));
        Assert.True(host.RunUntil(() => host.Game.Coins == 1100));
        var pending = (await Post("admin/payouts", Admin)).AsArray();
        var paid = (long)Assert.Single(pending)!["id"]!;
        Assert.Equal("farm-wallet", (string)pending[0]!["payment_account"]!);
        Assert.Equal("paid", (string)(await Post($"admin/payouts/{paid}/settle", Admin))["status"]!);

        // The starter coins and the gift cover the offer but stay in the game: the window says so and sends nothing.
        host.RunSeconds(11);
        var payout = Open<CashOutPopUp>(host, "UICanvas/BottomBar/CashOutButton");
        // The 1000 bought coins went out with the first payout, so nothing is withdrawable
        // although the player holds 1,100.
        Assert.Equal(string.Format(Localization.Tr(CashOutPopUp.WithdrawableTerm), 0, "1,100"), payout.WithdrawableInfo!.Value);
        host.PressUi(Offer<CashOutButton>(payout, DepositTypes.Test, 1000).GameObject);
        Assert.Equal(Localization.Tr(CashOutPopUp.NotWithdrawableTerm), Cloud(host));
        Assert.False(payout.PaymentInfoGO!.ActiveSelf);
        host.RunSeconds(1);
        // Empty for two reasons: the settled payout has left the list, and the turned-down press
        // filed no new one.
        Assert.Empty((await Post("admin/payouts", Admin)).AsArray());
        Assert.Equal(1100, host.Game.Coins);

        // A refused one comes back with the next refresh; a wallet the system rejects is said so.
        foreach (var window in host.PopUps.CreatedPopUps.Where(w => w.IsActive()).ToList()) window.Hide();
        // Past the refusal's message too, which would take the press.
        host.RunSeconds(CashOutPopUp.NotWithdrawableSeconds + 1);
        shop = Open<CashInPopUp>(host, "UICanvas/TopPanel/Coins");
        host.PressUi(Offer<BuyCoinsButton>(shop, DepositTypes.Test, 1000).GameObject);
        Assert.True(host.RunUntil(() => urls.Count == 2));
        // Fresh bought coins lift the balance from 1100 to 2100 and make a payout possible again.
        await Post(urls[1] + "/pay", null);
        shop.Hide();
        host.RunSeconds(host.Game.RefreshTime + 0.5);
        host.RunSeconds(11);
        Withdraw(host, "farm-wallet");
        Assert.True(host.RunUntil(() => host.Game.Coins == 1100));
        var refused = (long)(await Post("admin/payouts", Admin)).AsArray().Single()!["id"]!;
        // The payout had taken the balance from 2100 to 1100, and the refusal gives the 1000 back.
        await Post($"admin/payouts/{refused}/refuse", Admin);
        host.RunSeconds(host.Game.RefreshTime + 0.5);
        Assert.Equal(2100, host.Game.Coins);
        host.RunSeconds(11);
        Withdraw(host, "not a wallet!");
        Assert.Equal(Localization.Tr("Cloud.WalletError"), Cloud(host));
        Assert.Empty((await Post("admin/payouts", Admin)).AsArray());

        // A friend's promo code works once.
        var friend = await Post("api/auth/sign_up", null, ("email", "friend@farm.test"), ("password", "secret-2"), ("isFreeVersion", "true"));
        var code = (string)friend["player"]!["promo_code"]!;
        host.Server.ActivatePromo(code);
        Assert.True(host.RunUntil(() => Cloud(host) == Localization.Tr("Promo.Success"), 20));
        host.Server.ActivatePromo(code);
        Assert.True(host.RunUntil(() => Cloud(host) == Localization.Tr("Promo.403"), 20));

        // An action started by the operator shows its countdown and its window.
        await Post("admin/actions", Admin, ("title", "Spring fair"), ("descr", "Double eggs"), ("duration_seconds", "5400"));
        var action = ActionController.Instance!;
        Assert.True(host.RunUntil(() => action.ActionButton!.ActiveSelf, 250));
        Assert.StartsWith("01h 29m", action.TimeLeft!.Value);
        var timer = Open<TimerPopUp>(host, "UICanvas/Rewards/ActionButton");
        Assert.Equal("Spring fair", timer.Title!.Value);

        Assert.DoesNotContain(host.LogText, l => l.Contains(token, StringComparison.Ordinal));
        // Skips BaseUrl and the four characters of "pay/", so the log is searched for the part
        // that identifies this one payment.
        Assert.DoesNotContain(host.LogText, l => l.Contains(urls[0][(Reference.BaseUrl.Length + 4)..], StringComparison.Ordinal));
    }
}
