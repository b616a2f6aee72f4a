/*
 * Plays a guest whose action is interrupted by the registration window, against a running
 * reference server that keeps the coins, cells and accounts. Guest starts the game and waits for
 * the farm to load; a test begins an action, waits for the window, checks that nothing has
 * happened yet, then calls Register and waits for the action to complete by itself. Waiting goes
 * through RunUntil, which returns whether the condition came true in time, so its result has to be
 * asserted.
 */
using Wrenmark.Server;
using Wrenmark.Tests.Farm;
using static Wrenmark.Tests.Accounts.AccountScreen;

namespace Wrenmark.Tests.Accounts;

/// <summary>A guest asked to register in the middle of an action: registering finishes it, closing the window drops it.</summary>
public sealed class ResumeAfterRegistrationTests() : ReferenceServerTest("wrenmark-resume-")
{
    /// <summary>
    /// Configured on the server and sent as the bearer token, so both sides must use this one
    /// value.
    /// </summary>
    private const string AdminToken = "operator";

    protected override void Configure(ServerOptions options) => options.AdminToken = AdminToken;

    private async Task Grant(TestHost host, int coins)
    {
        using var http = new HttpClient();
        using var grant = new HttpRequestMessage(HttpMethod.Post, Reference.BaseUrl + "admin/grant")
        {
            Content = new FormUrlEncodedContent([new("player_id", host.Server.CurrentPlayer.player!.id.ToString(System.Globalization.CultureInfo.InvariantCulture)), new("coins", coins.ToString(System.Globalization.CultureInfo.InvariantCulture))]),
        };
        grant.Headers.Authorization = new("Bearer", AdminToken);
        (await http.SendAsync(grant)).EnsureSuccessStatusCode();
        // The grant changes the server only; the game sees the coins after it has asked again.
        host.Game.UpdateAllInfo();
        Assert.True(host.RunUntil(() => host.Game.Coins >= coins, 20));
    }
    private TestHost Guest()
    {
        var host = new TestHost(Reference.BaseUrl, "resume-device", Clock);
        host.Start();
        // A field not loaded yet makes the comparison null == 3, which is false, so the wait goes
        // on until three cells are open and the hen types have arrived.
        Assert.True(host.RunUntil(() => host.Game.Field?.Cells.Count(c => !c.IsLocked) == 3 && host.Game.ChickenTypeResponses is not null, 50));
        Assert.True(host.Server.CurrentPlayer.player!.Incognito);
        return host;
    }

    private static void Register(TestHost host)
    {
        // Expects the registration window to be opening already and gives it time before the
        // fields are filled.
        host.RunSeconds(0.6);
        host.Fill(Registration, "EmailField", "hen@farm.test");
        host.Fill(Registration, "PasswordField", "secret-1");
        host.Fill(Registration, "PassConfirm", "secret-1");
        host.PressAndSettle(Registration + "/Body/RegistrationButton");
        Assert.True(host.RunUntil(() => !host.Server.CurrentPlayer.player!.Incognito));
    }

    private static void ChooseAndTap(TestHost host, Cell cell)
    {
        host.PressUi(TestHost.Find("UICanvas/BottomBar/BuildMenuButton"));
        // Takes the first entry the guest can pay for. A child without the button, type or price
        // compares null with the coins, which is false, and is passed over.
        var entry = Builder.Instance!.ButtonHolder!.Children.First(t => t.GameObject.GetComponent<BuyChickenButton>()?.Type?.coin_price <= host.Game.Coins);
        host.PressUi(entry.GameObject.FindChild("BuyForGold")!);
        Assert.True(cell.HightLight!.ActiveSelf);
        host.PressCell(cell);
        Assert.True(host.RunUntil(() => host.IsOpen(PopUpType.RegistrationRequired), 20));
        Assert.Null(cell.ChickenResponse);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hen_chosen_before_registering_is_placed_after_it_and_a_closed_window_drops_it(bool registers)
    {
        using var host = Guest();
        var free = host.Game.Field!.Cells.First(c => !c.IsLocked && c.ChickenResponse is null);
        var coins = host.Game.Coins;
        ChooseAndTap(host, free);

        if (!registers)
        {
            host.RunSeconds(0.6);
            host.Host.PressKey(Engine.Hosting.Key.Escape);
            host.RunSeconds(0.6);
            Assert.False(host.IsOpen(PopUpType.RegistrationRequired));
            // Registering later, for another reason, does not bring the dropped placement back.
            host.Open(PopUpType.RegistrationRequired);
        }
        Register(host);
        if (registers)
        {
            // The rating the first hen asks for waits for the notice about the e-mail: one window at a time.
            Assert.True(host.RunUntil(() => free.ChickenResponse is not null, 20));
            host.RunSeconds(0.5);
            Assert.True(host.IsOpen(PopUpType.EmailCheck));
            Assert.False(host.IsOpen(PopUpType.RateUs));
            host.PopUps.GetPopUp(PopUpType.EmailCheck)!.Hide();
            Assert.True(host.RunUntil(() => host.IsOpen(PopUpType.RateUs), 60));
            Assert.Equal(1, host.PopUps.ActivePopUps());
        }
        // Runs past one refresh, so the checks below look at the state after the game has had time
        // to fetch the server's data again, not just at what it showed right after the tap.
        host.RunSeconds(host.Game.RefreshTime + 0.5);

        Assert.Equal(registers, free.ChickenResponse is not null);
        // Finds the price by the same rule ChooseAndTap used, with the coins from before: 100
        // coins and a first affordable hen at 30 leave 70. Without registration at the right
        // moment the sum is unchanged.
        Assert.Equal(registers ? coins - Builder.Instance!.ButtonHolder!.Children.Select(t => t.GameObject.GetComponent<BuyChickenButton>()?.Type).First(t => t?.coin_price <= coins)!.coin_price : coins, host.Game.Coins);
        Assert.False(free.HightLight!.ActiveSelf);
        Assert.False(Builder.Instance!.IsCanceling);
    }

    [Fact]
    public async Task A_cell_a_guest_buys_with_coins_is_bought_once_the_guest_has_registered()
    {
        using var host = Guest();
        await Grant(host, 6000);
        var locked = host.Game.Field!.Cells.First(c => c.IsLocked && c.Price!.ActiveSelf);
        host.PressCell(locked);
        host.RunSeconds(0.6);
        host.PressUi(host.PopUps.GetPopUp(PopUpType.UnlockCell)!.Body!.FindChild("GoldButton")!);
        Assert.True(host.RunUntil(() => host.IsOpen(PopUpType.RegistrationRequired), 20));
        Assert.True(locked.IsLocked);

        Register(host);

        Assert.True(host.RunUntil(() => !locked.IsLocked, 20));
        // Before the purchase there were at least 6000 coins, so fewer means something was paid;
        // the exact price is not checked.
        Assert.True(host.Game.Coins < 6000);
    }

    [Theory]
    [InlineData("cell")]
    [InlineData("coins")]
    public void A_payment_refused_to_a_guest_opens_its_page_once_the_guest_has_registered(string what)
    {
        using var host = Guest();
        var urls = new List<string>();
        using var capture = FarmInput.CaptureUrls(urls);
        if (what == "cell")
        {
            var locked = host.Game.Field!.Cells.First(c => c.IsLocked && c.Price!.ActiveSelf);
            host.PressCell(locked);
            host.RunSeconds(0.6);
            host.PressUi(host.PopUps.GetPopUp(PopUpType.UnlockCell)!.Body!.FindChild("Payments/TestButton")!);
        }
        else
        {
            host.Open(PopUpType.CashIn);
            host.PressUi(host.PopUps.GetPopUp(PopUpType.CashIn)!.GetComponentsInChildren<BuyCoinsButton>().First().GameObject);
        }
        Assert.True(host.RunUntil(() => host.IsOpen(PopUpType.RegistrationRequired), 20));
        // No page may open while the guest is still unregistered.
        Assert.Empty(urls);

        Register(host);

        Assert.True(host.RunUntil(() => urls.Count == 1, 20));
        Assert.StartsWith(Reference.BaseUrl + "pay/", urls[0]);
        // Two more seconds give a second opening the chance to show up, which the wait for exactly
        // one above could miss.
        host.RunSeconds(2);
        Assert.Single(urls);
    }
}
