/*
 * Plays one long story with a real client against the reference server: a guest is refused,
 * registers, places a hen, harvests its eggs, converts them to coins and buys a cell with money.
 * The steps depend on each other, since each uses the coins, eggs or cells left by the one before.
 * Client and server share a fake clock, so laying and refreshing need no real waiting.
 */
using Wrenmark.Engine.Data;
using Wrenmark.Server;

namespace Wrenmark.Tests.Farm;

/// <summary>The farm against the reference server, both on one fake clock, driven through the real controls.</summary>
public sealed class FarmEndToEndTests() : ReferenceServerTest("wrenmark-farm-e2e-")
{
    /// <summary>
    /// Sets the server's laying interval and also serves to work out how far the clock must jump.
    /// </summary>
    private const int LaySeconds = 5;

    protected override void Configure(ServerOptions options)
    {
        options.LayIntervalSeconds = LaySeconds;
        options.AdminToken = "t";
    }

    [Fact]
    public async Task A_guest_registers_places_a_hen_harvests_converts_and_buys_a_cell_through_the_payment_page()
    {
        using var host = new TestHost(Reference.BaseUrl, "farm-e2e-device", Clock);
        var urls = new List<string>();
        using var capture = FarmInput.CaptureUrls(urls);
        host.Start();
        Assert.True(host.RunUntil(() => host.Game.Field?.Cells.Count(c => !c.IsLocked) == 3 && host.Game.ChickenTypeResponses is not null, 50));
        // These windows are registered before the refused placing, which is checked by the
        // registration window being open.
        host.StandIn(PopUpType.RegistrationRequired, PopUpType.EmailCheck);

        var free = host.Game.Field!.Cells.First(c => !c.IsLocked && c.ChickenResponse is null);
        var brown = host.Game.ChickenTypeResponses!.First(t => t.coin_price <= host.Game.Coins);

        // A guest may look but not place: the server refuses, the game asks to register.
        PlaceWithTheMenu(host, brown, free);
        Assert.True(host.PopUps.IsPopUpActive(PopUpType.RegistrationRequired));
        Assert.Null(free.ChickenResponse);

        // Signs up with the guest's own device id, then waits until the player is no longer
        // incognito, because the server refuses placing before that.
        host.Server.SignUp("hen@farm.test", "secret-1", null, host.Game.DeviceId);
        Assert.True(host.RunUntil(() => !host.Server.CurrentPlayer.player!.Incognito));
        // The list is copied first, so that hiding a window can't disturb the loop over the
        // windows. They must be gone before the menu and the field are pressed again.
        foreach (var window in host.PopUps.CreatedPopUps.Where(w => w.IsActive()).ToList()) window.Hide();
        host.RunSeconds(1);

        var coins = host.Game.Coins;
        PlaceWithTheMenu(host, brown, free);
        // Waits for both effects, the hen in the cell and the price taken from the coins, so later
        // sums start from settled values.
        Assert.True(host.RunUntil(() => free.ChickenResponse is not null && host.Game.Coins == coins - brown.coin_price));
        Assert.False(free.Collectable!.GameObject.ActiveSelf);
        Assert.True(host.PopUps.IsPopUpActive(PopUpType.RateUs));
        host.RunSeconds(1);
        host.PressUi(host.PopUps.GetPopUp(PopUpType.RateUs)!.Body!.FindChild("Buttons/LaterButton")!);
        host.RunSeconds(1);

        // Time passes on both sides; the next refresh shows the eggs.
        Clock.Advance(TimeSpan.FromSeconds(120 / brown.spawn_eggs * LaySeconds));
        // Waits a little longer than one refresh period, since the client learns of the eggs only
        // when it refreshes. A hen laying one egg per interval would have needed a jump of 120 * 5
        // = 600 seconds.
        host.RunSeconds(host.Game.RefreshTime + 0.5);
        Assert.True(free.Collectable.GameObject.ActiveSelf);
        var laid = free.LayedEggs;
        Assert.True(laid >= 120);
        Assert.Equal("+" + laid, free.Collectable.EggsCounter!.Text);

        var eggs = host.Game.Eggs;
        host.PressCounter(free);
        // Frames move the shared clock too, so the server may count an egg or two more than the counter showed.
        Assert.True(host.RunUntil(() => host.Game.Eggs >= eggs + laid, 20));
        Assert.False(free.Collectable.GameObject.ActiveSelf);

        host.PressUi(TestHost.Find("UICanvas/BottomBar/ConverterButton"));
        var converter = (ConverterPopUp)host.PopUps.GetPopUp(PopUpType.Converter)!;
        host.RunSeconds(1);
        // A coin costs 120 eggs and the slider counts whole coins, so 250 eggs would allow 2. The
        // harvest of at least 120 made sure one is possible.
        Assert.Equal(host.Game.Eggs / 120, converter.Slider!.MaxValue);
        converter.Slider.Value = 1;
        // Taken just before the press, because the conversion is judged by the difference: one
        // coin more and 120 eggs fewer.
        var before = (host.Game.Coins, host.Game.Eggs);
        host.PressUi(converter.ConvertButton!.GameObject);
        Assert.True(host.RunUntil(() => host.Game.Coins == before.Coins + 1 && host.Game.Eggs == before.Eggs - 120));
        host.RunSeconds(1);

        // A cell bought with money: the payment page opens; once paid, the next refresh unlocks the cell.
        var locked = host.Game.Field.Cells.First(c => c.IsLocked);
        host.PressCell(locked);
        host.RunSeconds(1);
        host.PressUi(host.PopUps.GetPopUp(PopUpType.UnlockCell)!.Body!.FindChild("Payments/TestButton")!);
        Assert.True(host.RunUntil(() => urls.Count == 1));
        Assert.StartsWith(Reference.BaseUrl + "pay/", urls[0]);
        // Plays the browser's part by posting to the payment page directly. The game isn't told,
        // so the cell stays locked until the next refresh.
        using (var browser = new HttpClient())
            (await browser.PostAsync(urls[0] + "/pay", new FormUrlEncodedContent([]))).EnsureSuccessStatusCode();
        Assert.True(locked.IsLocked);
        host.RunSeconds(host.Game.RefreshTime + 0.5);
        Assert.False(locked.IsLocked);

        // Checked after the whole story, so that each step above had its chance to write the
        // session token to the log.
        Assert.DoesNotContain(host.LogText, l => l.Contains(host.Server.CurrentPlayer.token!));
        Assert.Equal(1, PlayerPrefs.GetInt("RateUs"));
    }

    /// <summary>
    /// Buys for coins through the real menu, then presses the cell. It stops short of checking the
    /// result, because the guest's attempt must fail and the registered player's succeed. The type
    /// must be affordable, or the menu would not enter placing.
    /// </summary>
    private static void PlaceWithTheMenu(TestHost host, ChickenTypeResponse type, Cell cell)
    {
        host.PressUi(TestHost.Find("UICanvas/BottomBar/BuildMenuButton"));
        // The remove entry has no buy button; the null-conditional steps pass over it instead of
        // throwing.
        var entry = Builder.Instance!.ButtonHolder!.Children.First(t => t.GameObject.GetComponent<BuyChickenButton>()?.Type?.id == type.id);
        host.PressUi(entry.GameObject.FindChild("BuyForGold")!);
        Assert.Same(type, Builder.Instance.CurrentChicken);
        host.PressCell(cell);
        host.Frames(2);
    }
}
