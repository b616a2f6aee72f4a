/*
 * Covers the build menu and the modes it leads to: placing a hen for coins, placing one for money,
 * and removing one. A test starts the farm with a chosen field, coins and type list, enters a mode
 * through the menu or directly on the builder, then presses cells, buttons or Escape. The outcome
 * is read from the builder's state, the lit cells, the open windows and the posts sent to the
 * server. Most modes must end in the idle state that one shared helper describes.
 */
using Wrenmark.Engine.UI;
using Wrenmark.Tests.Accounts;

namespace Wrenmark.Tests.Farm;

public sealed class BuilderTests : FarmTest
{
    /// <summary>
    /// Three unlocked cells in one row, with a hen only in the middle one, cell 2 at (1, 0). Cells
    /// not listed, such as (3, 5), count as locked in these tests.
    /// </summary>
    private const string Field3 = "[" +
        "{\"id\":1,\"pos_x\":0,\"pos_y\":0}," +
        "{\"id\":2,\"pos_x\":1,\"pos_y\":0,\"chicken\":{\"id\":50,\"cell_id\":2,\"eggs_laid\":0,\"chicken_type\":{\"id\":1,\"color\":\"#C68642\"}}}," +
        "{\"id\":3,\"pos_x\":2,\"pos_y\":0}]";

    private BuyChickenButton Entry(int index) => Entries[index].GetComponent<BuyChickenButton>()!;

    [Fact]
    public void Entries_come_by_ingame_id_with_absent_ids_first_withdrawn_types_dropped_and_the_remove_entry_last()
    {
        // The ids tell the entries apart: 20 has no ingame id and comes first, 11 and 12 share id
        // 1 and keep their given order, and 13 has id 3. Type 99 has status 0 and is dropped,
        // while 12 with status 2 stays.
        StartFarm(types: FarmBodies.Types(
            FarmBodies.Type(13, ingameId: 3),
            FarmBodies.Type(20, ingameId: null),
            FarmBodies.Type(99, ingameId: 0, status: 0),
            FarmBodies.Type(11, ingameId: 1),
            FarmBodies.Type(12, ingameId: 1, status: 2)));

        // The last entry is skipped because it is the remove entry, which has no type to read.
        Assert.Equal([20, 11, 12, 13], Entries.SkipLast(1).Select(e => e.GetComponent<BuyChickenButton>()!.Type!.id));
        Assert.NotNull(Entries[^1].GetComponent<RemoveChickenButton>());
    }

    [Fact]
    public void An_entry_shows_its_prices_and_income_and_only_a_negative_ingame_id_glows()
    {
        StartFarm(types: FarmBodies.Types(
            FarmBodies.Type(1, ingameId: -2, price: 25000, spawnEggs: 5, color: "#FFD700", usd: 19.99f),
            FarmBodies.Type(2, ingameId: 0, price: 1000, spawnEggs: 1)));

        // The ingame id -2 sorts before 0, so the special type is entry 0 and the ordinary one
        // entry 1.
        var special = Entry(0);
        Assert.True(special.Glow!.ActiveSelf);
        Assert.Equal("25,000", special.CostGold!.Value);
        Assert.Equal("$19.99", special.CostMoney!.Value);
        Assert.Equal(Engine.Media.Color.FromBytes(0xFF, 0xD7, 0x00), special.Jacket!.Color);
        Assert.Equal(360, BuyChickenButton.IncomePerMonth(5));
        Assert.StartsWith("360", special.CoinsPerMonth!.Value);
        Assert.False(Entry(1).Glow!.ActiveSelf);
        Assert.Equal(1, Host.LogCount("-=-=-=SPECIAL-=-=-="));

        // The menu was closed when they spawned; opening it enables them and spaces the income text.
        Builder.ShowBuildUI();
        Host.Frames();
        Assert.Equal("360 " + Engine.Text.Localization.Tr("Build.GoldPerMonth"), special.CoinsPerMonth.Value);
    }

    /// <summary>
    /// One coin short is refused; exactly the price is enough.
    /// </summary>
    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    public void Buying_for_coins_needs_the_price_and_enters_placing(int coins, bool placing)
    {
        StartFarm(Field3, coins: coins, types: FarmBodies.Types(FarmBodies.Type(1, price: 1000)));
        PressUi("UICanvas/BottomBar/BuildMenuButton");
        Assert.True(Builder.IsBuildMenuOpen);

        PressUi(Entries[0].FindChild("BuyForGold")!);

        // The two outcomes are mirror images. With enough coins the menu gives way to placing and
        // its cancel button; otherwise the menu stays open and the cloud message says why.
        Assert.Equal(placing, Builder.CurrentChicken is not null);
        Assert.Equal(placing, Builder.IsCanceling);
        Assert.Equal(!placing, Builder.IsBuildMenuOpen);
        Assert.Equal(placing, Builder.CancelButton!.ActiveSelf);
        Assert.Equal(!placing, Host.PopUps.CloudMessage!.ActiveSelf);
        if (!placing) Assert.Equal(Engine.Text.Localization.Tr("Main.NoCoins"), Host.PopUps.CloudText!.Value);
        // Free cells light up while placing; occupied and locked ones do not.
        Assert.Equal(placing, CellAt(0, 0).HightLight!.ActiveSelf);
        Assert.False(CellAt(1, 0).HightLight!.ActiveSelf);
        Assert.False(CellAt(3, 5).HightLight!.ActiveSelf);
    }

    [Fact]
    public void Placing_sends_the_request_even_for_an_occupied_cell_and_returns_to_idle()
    {
        // The server fails the request on purpose: placing must end once the request is sent,
        // whatever comes back.
        Server.On("POST", "/api/me/chickens", 500);
        StartFarm(Field3, coins: 5000);
        var type = Host.Game.ChickenTypeResponses![0];

        Builder.SetCurrentChickenTo(type);
        PressCell(1, 0);
        Host.Frames();

        // Cell 2 already holds a hen, yet the request goes out. With coins the client leaves that
        // decision to the server, unlike placing for money.
        Assert.Equal("chicken_id=1&cell_id=2", Posts("/api/me/chickens").Single().FieldList);
        AssertIdle();
        Assert.False(CellAt(0, 0).HightLight!.ActiveSelf);
    }

    [Fact]
    public void In_placing_a_locked_cell_or_a_press_outside_the_field_ends_placing_without_a_request()
    {
        StartFarm(Field3, coins: 5000);
        var type = Host.Game.ChickenTypeResponses![0];

        Builder.SetCurrentChickenTo(type);
        PressCell(3, 5);
        AssertIdle();
        Assert.True(Host.PopUps.IsPopUpActive(PopUpType.UnlockCell)); // the cell's own press still applies
        // The unlock window is closed, with a second to finish, before the next round presses on
        // the field.
        Host.PopUps.GetPopUp(PopUpType.UnlockCell)!.Hide();
        Host.RunSeconds(1);

        Builder.SetCurrentChickenTo(type);
        PressWorld(FarmScene.CellCentre(0, 0) + new System.Numerics.Vector2(0, 300)); // above the top row
        AssertIdle();

        Builder.SetCurrentChickenTo(type);
        PressUi(Builder.CancelButton!.FindChild("Cancel")!);
        AssertIdle();
        // Covers all three rounds: the locked cell, the press above the field and the cancel
        // button.
        Assert.Empty(Posts("/api/me/chickens"));
    }

    [Fact]
    public void Escape_closes_the_menu_then_ends_placing_but_first_closes_a_window_over_them()
    {
        StartFarm(Field3, coins: 5000);
        Builder.ShowBuildUI();
        Host.Frames();
        // Opened over the build menu, so the first Escape has two things it could close. It must
        // take only the window; the second Escape takes the menu.
        Host.Open(PopUpType.Menu);
        Host.Host.PressKey(Engine.Hosting.Key.Escape);
        Host.RunSeconds(1);
        Assert.False(Host.IsOpen(PopUpType.Menu));
        Assert.True(Builder.IsBuildMenuOpen);

        Host.Host.PressKey(Engine.Hosting.Key.Escape);
        Host.Frames();
        Assert.False(Builder.IsBuildMenuOpen);
        Assert.True(Builder.BuildMenuButton!.ActiveSelf);

        Builder.SetCurrentChickenTo(Host.Game.ChickenTypeResponses![0]);
        Host.Frames();
        Host.Host.PressKey(Engine.Hosting.Key.Escape);
        Host.Frames();
        AssertIdle();
        Assert.Empty(Posts("/api/me/chickens"));
    }

    [Fact]
    public void Removing_ignores_empty_cells_and_opens_the_remove_window_for_a_chicken()
    {
        // The reply describes the cell without a hen. That is what empties the cell at the end of
        // the test.
        Server.On("POST", "/api/me/cells/2/free", 200, "{\"id\":2,\"pos_x\":1,\"pos_y\":0}");
        StartFarm(Field3);
        Builder.ShowBuildUI();
        Host.Frames();
        PressUi(Entries[^1].FindChild("StartRemoving")!);
        Assert.True(Builder.IsRemoving && Builder.IsCanceling && !Builder.IsBuildMenuOpen);

        // An empty cell leaves the removing mode on, so the player can try another. Only the cell
        // with a hen ends the mode and opens the window.
        PressCell(0, 0);
        Assert.True(Builder.IsRemoving);
        Assert.False(Host.PopUps.IsPopUpActive(PopUpType.RemoveChicken));

        PressCell(1, 0);
        AssertIdle();
        var window = (RemoveChickenPopUp)Host.PopUps.GetPopUp(PopUpType.RemoveChicken)!;
        // The window keeps the pressed cell itself until the removal succeeds, and then lets go of
        // it.
        Assert.Same(CellAt(1, 0), window._currentCell);

        Host.RunSeconds(1);
        PressUi(window.Body!.FindChild("Buttons/RemoveButton")!);
        Host.Frames();
        Assert.Single(Posts("/api/me/cells/2/free"));
        Assert.Null(window._currentCell);
        Assert.Null(CellAt(1, 0).ChickenResponse);
    }

    [Fact]
    public void The_dark_back_closes_the_menu_and_a_second_type_list_adds_a_second_set()
    {
        StartFarm();
        var count = Entries.Count;
        Builder.ShowBuildUI();
        Assert.False(Builder.BuildMenuButton!.ActiveSelf);

        Builder.BuildMenuDarkBack!.OnPointerClick(new PointerEventData(default));
        Assert.False(Builder.IsBuildMenuOpen);
        Assert.True(Builder.BuildMenuButton.ActiveSelf);

        Builder.OnChickenTypesAvailable(Host.Game.ChickenTypeResponses!);
        // The count includes the remove entry, so a second call adds that one again too. The call
        // appends and doesn't replace, so a caller that wants one set must call it once.
        Assert.Equal(2 * count, Entries.Count);
    }

    /// <summary>
    /// Idle means no hen chosen, no mode running, and both the menu and the cancel button out of
    /// sight. Each way out of a mode is checked against all of these, so a partly reset builder
    /// fails.
    /// </summary>
    private void AssertIdle()
    {
        Assert.Null(Builder.CurrentChicken);
        Assert.False(Builder.IsRemoving);
        Assert.False(Builder.IsCanceling);
        Assert.False(Builder.IsBuildMenuOpen);
        Assert.False(Builder.CancelButton!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, false)]
    public void The_dollar_price_places_the_hen_through_the_payment_window_whatever_the_coins(int x, int y, bool free)
    {
        // The reply to a purchase carries a payment address instead of a finished placement, and
        // the game is expected to open it.
        Server.On("POST", "/api/me/chickens", 200, FarmBodies.Deposit("https://pay.example/pay/k3y"));
        var urls = new List<string>();
        // With no coins against a price of 1000, the coin button would refuse, so reaching placing
        // shows that the dollar path skips the coin check.
        StartFarm(Field3, coins: 0, types: FarmBodies.Types(FarmBodies.Type(1, price: 1000, usd: 4.99f)));
        using var capture = FarmInput.CaptureUrls(urls);
        PressUi("UICanvas/BottomBar/BuildMenuButton");

        PressUi(Entries[0].FindChild("Dollar")!);
        Assert.True(Builder.PaysWithMoney);
        Assert.True(CellAt(0, 0).HightLight!.ActiveSelf);
        Assert.False(Host.PopUps.CloudMessage!.ActiveSelf);

        PressCell(x, y);
        Host.RunSeconds(0.6);
        // An occupied cell is no place for it: placing goes on, and nothing is asked.
        Assert.Equal(free, Host.PopUps.IsPopUpActive(PopUpType.BuyChicken));
        // A free cell hands the purchase to the payment window and ends the paying mode; an
        // occupied one leaves the mode on for another try.
        Assert.Equal(!free, Builder.PaysWithMoney);
        if (!free) return;
        var window = Host.Window<BuyChickenPopUp>(PopUpType.BuyChicken);
        Assert.Same(CellAt(0, 0), window._cell);
        Assert.Equal(1, window._chickenType!.id);

        PressUi(window.Body!.FindChild("Payments/TestButton")!);
        Host.Frames(2);
        // The payment system comes from the button pressed in the window, while the hen and cell
        // were fixed when the cell was pressed.
        Assert.Equal("chicken_id=1&cell_id=1&payment_system=test", Posts("/api/me/chickens").Single().FieldList);
        Assert.Equal(["https://pay.example/pay/k3y"], urls);
        Assert.False(Builder.IsCanceling);
    }
}
