/*
 * Opens the farm's windows for exchanging eggs, unlocking cells, buying and removing chickens and
 * rating the game, and checks what they show, what they send and when they close. A test scripts
 * the replies it needs before StartFarm, then opens a window by a press, through the builder or
 * with ShowPopUp. It runs the host between steps so that windows can settle and requests can reach
 * the scripted server. Posts then gives the recorded requests, which are compared field by field
 * with the balances and window state.
 */
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Tests.Farm;

public sealed class FarmWindowTests : FarmTest
{
    /// <summary>
    /// The rows sit around a rate of 120 eggs to a coin: 250 eggs make 2 coins with 10 left over,
    /// while 119 are one short of the first coin.
    /// </summary>
    [Theory]
    [InlineData(250, 2, "250")]
    [InlineData(119, 0, "119")]
    public void The_converter_offers_whole_coins_of_the_egg_balance_and_starts_at_zero(int eggs, int max, string eggsShown)
    {
        // The player starts with 1000 coins, so the final balance of 2 can only come from this
        // reply; adding the coins locally would give 1002.
        Server.On("POST", "/api/me/convert", 200, Bodies.Player(coins: 2, eggs: 10));
        StartFarm(eggs: eggs);

        PressUi("UICanvas/BottomBar/ConverterButton");
        var window = (ConverterPopUp)Host.PopUps.GetPopUp(PopUpType.Converter)!;
        Host.RunSeconds(1);

        Assert.Equal(max, window.Slider!.MaxValue);
        Assert.Equal(0, window.Slider.Value);
        Assert.Equal(eggsShown, window.EggsCounter!.Value);
        Assert.Equal("0", window.CoinCounter!.Value);
        Assert.False(window.ConvertButton!.Interactable);
        var face = window.ConvertButton.GameObject.FindChild("Face")!.GetComponent<Image>()!;
        Assert.Equal(Palette.Steel, face.Color);
        // With no whole coin on offer the slider has nowhere to go, so the 119 row ends once the
        // button has proved disabled.
        if (max == 0) return;

        // Two coins take 2 × 120 = 240 of the 250 eggs, and moving the slider alone must update
        // both counters, the summary and the button.
        window.Slider.Value = 2;
        // The 10 eggs below a whole coin stay with the 250 - 240 kept.
        Assert.Equal(("10", "2"), (window.EggsCounter.Value, window.CoinCounter.Value));
        Assert.Equal("You have 250 eggs; 240 go into the exchange", window.Summary!.Value);
        Assert.True(window.ConvertButton.Interactable);
        Assert.Equal(UiKit.Confirm, face.Color);
        PressUi(window.ConvertButton.GameObject);
        Host.Frames();

        Assert.Equal("coins=2", Posts("/api/me/convert").Single().FieldList);
        Assert.Equal((2, 10), (Host.Game.Coins, Host.Game.Eggs));
        Assert.True(Host.Logged("Coins to convert: 2"));
    }

    /// <summary>
    /// The rows are the two sides of the limit: 5000 sends the request and closes the window, while
    /// 4999 sends nothing, leaves it open and shows the no-coins message.
    /// </summary>
    [Theory]
    [InlineData(4999, false)]
    [InlineData(5000, true)]
    public void Unlocking_a_cell_with_coins_needs_five_thousand(int coins, bool sent)
    {
        Server.On("POST", "/api/me/cells", 200, "{}");
        StartFarm(coins: coins);
        PressCell(2, 4);
        var window = (UnlockCellPopUp)Host.PopUps.GetPopUp(PopUpType.UnlockCell)!;
        Host.RunSeconds(1);

        PressUi(window.Body!.FindChild("GoldButton")!);
        Host.RunSeconds(1);

        Assert.Equal(sent ? ["pos_x=2&pos_y=4"] : [], Posts("/api/me/cells").Select(r => r.FieldList));
        Assert.Equal(!sent, window.IsActive());
        Assert.Equal(!sent, Host.PopUps.CloudMessage!.ActiveSelf && Host.PopUps.CloudText!.Value == Localization.Tr("Main.NoCoins"));
    }

    [Fact]
    public void A_price_the_coins_cannot_meet_shakes_where_the_window_shows_it()
    {
        StartFarm(coins: 10);
        PressCell(2, 4);
        var window = (UnlockCellPopUp)Host.PopUps.GetPopUp(PopUpType.UnlockCell)!;
        Host.RunSeconds(1);
        var price = window.Body!.FindChild("GoldButton")!.GetComponentInChildren<Engine.UI.Text>()!.RectTransform!;
        // The resting position is read after the window has had a second to settle, so that later
        // movement comes from the refused press.
        var still = price.ScreenRect.Center.X;

        PressUi(window.Body!.FindChild("GoldButton")!);
        var seen = new List<float>();
        // Whole frames, laid out and drawn, as the player sees them.
        for (var i = 0; i < 2; i++)
        {
            Host.Frames();
            seen.Add(price.ScreenRect.Center.X);
        }
        // One sample more than a unit off is enough, since a shake may be passing through its
        // resting place in the other frame.
        Assert.Contains(seen, x => Math.Abs(x - still) > 1);
        Host.RunSeconds(1);
        // A second later the price must be back where it was, to one decimal place, so a shake
        // leaves no lasting offset.
        Assert.Equal(still, price.ScreenRect.Center.X, 1);
    }

    [Fact]
    public void The_buy_chicken_window_pays_for_its_chicken_and_cell_by_coins_or_by_payment_system()
    {
        Server.On("POST", "/api/me/chickens", 200, "[]");
        StartFarm("[{\"id\":4,\"pos_x\":0,\"pos_y\":0}]", coins: 1000);
        var type = Host.Game.ChickenTypeResponses![0];
        // The price equals the balance of 1000, so the coin purchase is just affordable.
        type.coin_price = 1000;
        Builder.SetCurrentChickenTo(type);
        Builder.SelectPayment(CellAt(0, 0));
        // Selecting the payment hands the chosen chicken to the window and clears it from the
        // builder, so from here on only the window holds it.
        Assert.Null(Builder.CurrentChicken);
        var window = (BuyChickenPopUp)Host.PopUps.GetPopUp(PopUpType.BuyChicken)!;
        Assert.Same(type, window._chickenType);
        Assert.Equal("1,000", window.Price!.Value);

        window.OnGoldClick();
        window.Init(null); // reused windows keep their chicken and cell
        window.OnPayeerClick();
        Host.Frames();

        // Two requests in flight: the server may see them in either order.
        Assert.Equal(["chicken_id=1&cell_id=4", "chicken_id=1&cell_id=4&payment_system=payeer"], Posts("/api/me/chickens").Select(r => r.FieldList).Order());
    }

    [Fact]
    public void Windows_opened_without_the_argument_they_need_send_nothing_and_close()
    {
        // The balance is far above the prices, so a lack of coins cannot be the reason that
        // nothing is sent.
        StartFarm(coins: 99999);
        // Both marks are taken after the start, which leaves the sign-in and loading traffic out
        // of the checks below.
        var mark = Server.Requests.Count;
        var logMark = Host.Logs.Count;

        Host.PopUps.ShowPopUp(PopUpType.UnlockCell, "not a cell");
        var unlock = (UnlockCellPopUp)Host.PopUps.GetPopUp(PopUpType.UnlockCell)!;
        Host.PopUps.ShowPopUp(PopUpType.BuyChicken, null);
        var buy = (BuyChickenPopUp)Host.PopUps.GetPopUp(PopUpType.BuyChicken)!;
        Host.PopUps.ShowPopUp(PopUpType.RemoveChicken, null);
        var remove = (RemoveChickenPopUp)Host.PopUps.GetPopUp(PopUpType.RemoveChicken)!;
        Host.RunSeconds(1);

        // The handlers are called directly because the windows may already have closed themselves;
        // a late click must still find the missing cell or chicken and stop quietly.
        unlock.OnGoldClick();
        unlock.OnTestClick();
        buy.OnGoldClick();
        buy.OnPMClick();
        remove.OnRemoveButtonClick();
        Host.RunSeconds(1);

        Assert.DoesNotContain(Since(mark), r => r.Method == "POST");
        Assert.Equal(0, Host.PopUps.ActivePopUps());
        Assert.DoesNotContain(Host.Logs.Skip(logMark), l => l.Level is Engine.Platform.LogLevel.Error or Engine.Platform.LogLevel.Exception);
    }

    [Fact]
    public void The_rate_window_opens_the_store_page_from_the_settings_and_closes()
    {
        StartFarm();
        var urls = new List<string>();
        // The capture lasts until the end of the test, and the address from the click lands in the
        // list.
        using var capture = FarmInput.CaptureUrls(urls);
        Host.PopUps.ShowPopUp(PopUpType.RateUs, null);
        var window = (RateUs)Host.PopUps.GetPopUp(PopUpType.RateUs)!;
        // The page is set after the window has opened, so the click has to read the setting at
        // that moment.
        window.StorePage = "https://store.example/wrenmark";

        window.OnRateUsClicked();
        Host.RunSeconds(1);

        Assert.Equal(["https://store.example/wrenmark"], urls);
        Assert.False(window.IsActive());
    }

    [Theory]
    [InlineData("build menu")]
    [InlineData("buy chicken")]
    [InlineData("unlock cell")]
    public void Not_enough_coins_offers_the_coin_shop(string where)
    {
        // Ten coins are too few for the 1000-coin chicken and for a locked cell. Cell (0, 0) is
        // open for the purchase, and (1, 0) is left locked for the unlock case.
        StartFarm(FarmBodies.List(FarmBodies.Cell(1, 0, 0)), coins: 10, types: FarmBodies.Types(FarmBodies.Type(1, price: 1000)));
        // The three routes differ only in how the refused purchase is made; they must all end in
        // the same message and the same button.
        switch (where)
        {
            case "build menu":
                PressUi("UICanvas/BottomBar/BuildMenuButton");
                PressUi(Entries[0].FindChild("BuyForGold")!);
                break;
            case "buy chicken":
                Host.PopUps.ShowPopUp(PopUpType.BuyChicken, new ChickenOnCell(CellAt(0, 0), Host.Game.ChickenTypeResponses![0]));
                Host.RunSeconds(0.6);
                PressUi(Host.PopUps.GetPopUp(PopUpType.BuyChicken)!.Body!.FindChild("GoldButton")!);
                break;
            case "unlock cell":
                PressCell(1, 0);
                Host.RunSeconds(0.6);
                PressUi(Host.PopUps.GetPopUp(PopUpType.UnlockCell)!.Body!.FindChild("GoldButton")!);
                break;
        }
        Host.RunSeconds(0.5);
        Assert.Equal(Localization.Tr("Main.NoCoins"), Host.PopUps.CloudText!.Value);
        var offer = Host.PopUps.CloudButton!;
        Assert.True(offer.GameObject.ActiveInHierarchy);
        Assert.Equal(Localization.Tr("CashIn.Open"), offer.GetComponentInChildren<Engine.UI.Text>()!.Value);

        PressUi(offer.GameObject);
        Host.RunSeconds(0.6);

        // Taking the offer must both open the coin shop and put the message away.
        Assert.True(Host.PopUps.IsPopUpActive(PopUpType.CashIn));
        Assert.False(Host.PopUps.CloudMessage!.ActiveSelf);
        // A toast that offers nothing shows no button.
        Host.PopUps.ShowCloudMessage("plain", 2);
        // The message itself is showing again, so the button's own switch is checked: it must not
        // be left on from the earlier offer.
        Assert.False(offer.GameObject.ActiveSelf);
    }
}
