/*
 * Works the shop, payout, action and link windows of a running game, mostly by pressing their
 * controls, and checks the texts shown, the offer picked, the requests sent and the lines logged.
 * StartSignedIn gives a balance, Open presses a control and returns the window it brings up, and
 * Offer finds a package in that window. Refresh feeds in a player record through a server reply,
 * which is how the withdrawable figure reaches the payout window. The last test needs no game and
 * checks only how an address is shortened for the log.
 */
using Wrenmark.Engine;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;
using Wrenmark.Tests.Farm;

namespace Wrenmark.Tests.Money;

public sealed class MoneyWindowTests : GameTest
{
    private const string Holder = "PopUpCanvas/PopUpsHolder/";

    /// <summary>
    /// The balance is set on the game alone; the Player record stays blank, so no withdrawable
    /// figure is given here. Tests that need one call Refresh afterwards.
    /// </summary>
    private void StartSignedIn(int coins)
    {
        StartGame();
        Host.Server.CurrentPlayer = new SignInResponse { token = "current-token", player = new Player() };
        Host.Game.SetCoinsCountTo(coins);
    }

    private string Cloud => Host.PopUps.CloudMessage!.ActiveSelf ? Host.PopUps.CloudText!.Value : "";

    /// <summary>
    /// The window is looked up 0.6 s after the press. Single makes the test fail when no window of
    /// type T is active, or more than one.
    /// </summary>
    private T Open<T>(string control) where T : PopUpBase
    {
        Host.PressUi(TestHost.Find(control));
        Host.RunSeconds(0.6);
        return Host.PopUps.CreatedPopUps.OfType<T>().Single(w => w.IsActive());
    }

    /// <summary>
    /// Wallet and amount are both needed to name an offer: Payeer, for one, has packages of 2000
    /// and 10000. First throws when nothing matches, so a removed package fails here.
    /// </summary>
    private static T Offer<T>(PopUpBase window, DepositTypes type, int coins) where T : OfferButton =>
        window.Body!.GetComponentsInChildren<T>().First(o => o.DepositType == type && o.Coins == coins);

    [Fact]
    public void The_coin_counter_opens_the_shop_whose_perfect_money_package_says_so_sends_its_wire_name_and_stays_open()
    {
        // Buying must work with an empty balance.
        StartSignedIn(coins: 0);
        var shop = Open<CashInPopUp>("UICanvas/TopPanel/Coins");
        var package = Offer<BuyCoinsButton>(shop, DepositTypes.PerfectMoney, 1000);
        Assert.Equal("Perfect Money", package.Type!.Value);
        Assert.Equal("$10", package.CashValue!.Value);
        // The thousands separator is for display only; the request below must carry plain 1000.
        Assert.Equal("1,000", package.CoinsCount!.Value);
        var mark = Server.Requests.Count;

        Host.PressUi(package.GameObject);
        Host.Frames();

        // Single also checks that one press sends one deposit request.
        var sent = Since(mark).Single(r => r.Path == "/api/me/deposit_coins");
        Assert.Equal("coins=1000&payment_system=perfect-money", sent.FieldList);
        Assert.True(shop.IsActive());
    }

    [Fact]
    public void A_payout_needs_an_offer_the_balance_covers_and_an_account_and_then_sends_them_as_typed()
    {
        // An empty fail_reason makes this a success, after which the window is expected to close
        // by itself.
        Server.On("POST", "/api/me/withdraw_coins", 200, "{\"data\":{\"fail_reason\":\"\"}}");
        // Exactly the smaller offer: the whole balance may be taken.
        StartSignedIn(coins: 1000);
        var window = Open<CashOutPopUp>("UICanvas/BottomBar/CashOutButton");
        var panel = window.PaymentInfoGO!;
        Assert.False(panel.ActiveSelf);
        var mark = Server.Requests.Count;

        var small = Offer<CashOutButton>(window, DepositTypes.Test, 1000);
        Host.PressUi(small.GameObject);
        Assert.True(panel.ActiveSelf);
        // _button holds the current pick. It must be the very object pressed, and the payment
        // picture has to follow it.
        Assert.Same(small, window._button);
        Assert.Same(GameArt.PayTest, window.PaymentImage!.Sprite);

        // Too large for the balance: the picked offer and the panel stay as they were.
        Host.PressUi(Offer<CashOutButton>(window, DepositTypes.Payeer, 2000).GameObject);
        Assert.Equal(Localization.Tr("Main.NoCoins"), Cloud);
        Assert.Same(small, window._button);
        Assert.True(panel.ActiveSelf);

        // Pressed with an offer picked but no account typed: a toast says so, the window stays
        // open and nothing is sent.
        Host.PressUi(panel.FindChild("CashOutButton")!);
        Host.Frames();
        Assert.Equal(Localization.Tr("Cloud.EmptyField"), Cloud);
        Assert.True(window.IsActive());
        Assert.DoesNotContain(Since(mark), r => r.Path == "/api/me/withdraw_coins");

        // The leading space is there on purpose and shows up again in the expected
        // payment_account, which must be sent as typed.
        Host.Type(Holder + "CashOutPopUp(Clone)/Body/PaymentInfo/InputField", " my-wallet");
        Host.PressUi(panel.FindChild("CashOutButton")!);
        Host.Frames();
        Assert.Equal("coins=1000&payment_system=test&payment_account= my-wallet", Since(mark).Single(r => r.Path == "/api/me/withdraw_coins").FieldList);
        Host.RunSeconds(1);
        Assert.False(window.IsActive());

        // Opened again, the panel waits for a new pick and the account is gone.
        Host.PopUps.ShowPopUp(PopUpType.CashOut, null);
        // These checks use the references taken at the first opening, so they rely on the window
        // being used again, with its old state cleared.
        Assert.False(panel.ActiveSelf);
        Assert.Equal("", window.InputField!.Text);
    }

    /// <summary>The player record with the given balance and "withdrawable_coins" text (null: no such key), read as a refresh.</summary>
    private void Refresh(int coins, string? withdrawable)
    {
        // The text is put into the body as raw JSON. The string "null" therefore gives a key whose
        // value is null, while a C# null leaves the key out.
        var key = withdrawable is null ? "" : ",\"withdrawable_coins\":" + withdrawable;
        Server.On("GET", "/api/me", 200, "{\"player\":{\"id\":7,\"balance_coins\":" + coins + key + "}}");
        Host.Server.GetUserInfo(null, ServerManager.UserInfoUpdateType.JustRefresh);
        Host.Frames();
    }

    [Fact]
    public void The_payout_window_offers_only_what_the_server_says_may_leave_says_why_and_follows_a_refresh()
    {
        StartSignedIn(coins: 0);
        Refresh(coins: 2500, withdrawable: "1500");
        var window = Open<CashOutPopUp>("UICanvas/BottomBar/CashOutButton");
        var info = window.WithdrawableInfo!;
        Assert.True(info.GameObject.ActiveSelf);
        Assert.Equal(string.Format(Localization.Tr(CashOutPopUp.WithdrawableTerm), "1,500", "2,500"), info.Value);
        var small = Offer<CashOutButton>(window, DepositTypes.Test, 1000);
        var middle = Offer<CashOutButton>(window, DepositTypes.Payeer, 2000);
        // With 1500 coins free to leave, the offer of 1000 fits and the one of 2000 does not,
        // although the balance is 2500.
        Assert.Equal((true, false), (small.Available, middle.Available));

        // Within the balance but not among the coins that may leave: said so, and the pick stays.
        Host.PressUi(small.GameObject);
        Host.PressUi(middle.GameObject);
        // 2000 is within the balance of 2500 but over the 1500 that may leave, hence this term.
        // The offer of 10000 is over both limits and gets "Main.NoCoins", so the balance has the
        // first say.
        Assert.Equal(Localization.Tr(CashOutPopUp.NotWithdrawableTerm), Cloud);
        Assert.Same(small, window._button);
        // Beyond the balance it is still the coins that are missing.
        Host.PressUi(Offer<CashOutButton>(window, DepositTypes.Payeer, 10000).GameObject);
        Assert.Equal(Localization.Tr("Main.NoCoins"), Cloud);

        // A refresh while the window is open moves the figures and the offers with it.
        Refresh(coins: 2500, withdrawable: "2000");
        Assert.Equal(string.Format(Localization.Tr(CashOutPopUp.WithdrawableTerm), "2,000", "2,500"), info.Value);
        // The limit is inclusive: 2000 withdrawable coins are enough for the offer of 2000.
        Assert.True(middle.Available);
        Host.PressUi(middle.GameObject);
        Assert.Same(middle, window._button);

        // Zero is a real figure, not a missing one: the text shows 0 and even the smallest offer
        // tried here is closed.
        Refresh(coins: 2500, withdrawable: "0");
        Assert.Equal(string.Format(Localization.Tr(CashOutPopUp.WithdrawableTerm), 0, "2,500"), info.Value);
        Assert.False(small.Available);
    }

    /// <summary>
    /// In turn: no key, null, a number in quotes, a fraction, a boolean, an object, and a whole
    /// number too large for 64 bits.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("null")]
    [InlineData("\"1500\"")]
    [InlineData("1500.5")]
    [InlineData("true")]
    [InlineData("{\"coins\":1500}")]
    [InlineData("99999999999999999999")]
    public void A_withdrawable_figure_the_game_cannot_read_leaves_every_coin_of_the_balance_on_offer(string? withdrawable)
    {
        StartSignedIn(coins: 0);
        Refresh(coins: 2500, withdrawable);
        // The bad figure must not spoil the rest of the record: the balance beside it is still
        // read.
        Assert.Equal(2500, Host.Game.Coins);
        var window = Open<CashOutPopUp>("UICanvas/BottomBar/CashOutButton");

        // With no readable figure the line is hidden and the balance alone sets the limit, so 2000
        // of 2500 can be picked.
        Assert.False(window.WithdrawableInfo!.GameObject.ActiveSelf);
        var middle = Offer<CashOutButton>(window, DepositTypes.Payeer, 2000);
        Assert.True(middle.Available);
        Host.PressUi(middle.GameObject);
        Assert.Same(middle, window._button);
        Assert.True(window.PaymentInfoGO!.ActiveSelf);
    }

    [Fact]
    public void The_action_button_opens_the_action_with_its_title_and_description_and_closing_it_leaves_the_menu_shut()
    {
        Server.On("GET", "//api/get-action", 200,
            "{\"count\":\"1\",\"action\":{\"title\":\"Spring fair\",\"descr\":\"Double eggs all week\",\"start_time\":\"0\",\"end_time\":\"4102444800\"}}");
        StartSignedIn(coins: 0);
        Host.Server.GetServerTime();
        // The button does not have to be there at once after the call, so the test waits for it,
        // with a limit, before pressing.
        Assert.True(Host.RunUntil(() => TestHost.Find("UICanvas/Rewards/ActionButton").ActiveSelf, 20));

        var window = Open<TimerPopUp>("UICanvas/Rewards/ActionButton");
        Assert.Equal("Spring fair", window.Title!.Value);
        Assert.Equal("Double eggs all week", window.Description!.Value);

        window.Hide();
        Host.RunSeconds(1);
        // Hiding the window must not bring up the menu in its place.
        Assert.False(Host.PopUps.IsPopUpActive(PopUpType.Menu));
    }

    [Fact]
    public void A_link_the_system_cannot_open_is_shown_to_copy_and_its_secret_stays_out_of_the_log()
    {
        const string page = "http://127.0.0.1:1/pay/secret-key-456";
        Server.On("POST", "/api/me/deposit_coins", 200, "{\"data\":{\"invoice_url\":\"" + page + "\"}}");
        StartSignedIn(coins: 0);
        // Kept so that the finally block can put it back even when an assertion fails.
        var previous = UrlOpener.Handler;
        // Returning false reports that the address could not be opened, which is what brings up
        // the link window.
        UrlOpener.Handler = _ => false;
        try
        {
            Host.Server.BuyCoins(1000, "test", null);
            Host.Frames();
            Host.RunSeconds(0.6);

            var window = (LinkPopUp)Host.PopUps.GetPopUp(PopUpType.Link)!;
            Assert.True(window.IsActive());
            Assert.Equal(page, window.LinkText!.Value);
            Host.PressUi(window.Body!.FindChild("CopyButton")!);
            // The window and the clipboard hold the full address, since the player needs it to
            // pay; the log gets only the shortened form.
            Assert.Equal(page, Runtime.Current.Input.Clipboard.Text);
            Assert.Equal(Localization.Tr("Link.Copied"), Cloud);
            Assert.Contains(Host.LogText, l => l.StartsWith("Could not open the link http://127.0.0.1:1/pay/…", StringComparison.Ordinal));
            Assert.DoesNotContain(Host.LogText, l => l.Contains("secret-key-456", StringComparison.Ordinal));
        }
        finally
        {
            UrlOpener.Handler = previous;
        }
    }

    /// <summary>
    /// Web addresses lose what follows the first path part, query included, and a bare host stays
    /// as it is. A mail address loses its subject, a file address keeps only its scheme, and text
    /// that is no address is put in brackets.
    /// </summary>
    [Theory]
    [InlineData("https://pay.example/pay/k3y?token=abc", "https://pay.example/pay/…")]
    [InlineData("https://store.example/", "https://store.example/")]
    [InlineData("mailto:help@farm.example?subject=Hi%20there", "mailto:help@farm.example")]
    [InlineData("file:///etc/passwd", "file:…")]
    [InlineData("not a link", "(not a link)")]
    public void A_link_in_the_log_keeps_only_its_host_and_first_path_part(string url, string logged) =>
        Assert.Equal(logged, Links.Redacted(url));
}
