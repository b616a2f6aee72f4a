/*
 * Plays a purchase from the opened page to the credited coins. OpenThePage starts it and catches
 * the address, ThePaymentArrives changes the balance the server will report, and simulated time
 * lets the watch find it. StartFarm has to come first, with Coins as the balance the arriving
 * amounts are added to. Waiting times are built from the constants of PaymentWatch, so they follow
 * a change of its interval.
 */
using Wrenmark.Engine.Text;
using Wrenmark.Tests.Farm;

namespace Wrenmark.Tests.Money;

/// <summary>While a payment page is open the game looks for the coins it buys, says when they arrive, and then stops looking.</summary>
public sealed class PaymentWatchTests : FarmTest
{
    private const int Coins = 300;

    /// <summary>
    /// The argument is what the handler answers: false plays a system that cannot open the page.
    /// The address is recorded either way, and exactly one must have been asked for.
    /// </summary>
    private List<string> OpenThePage(bool opens = true)
    {
        Server.On("POST", "/api/me/deposit_coins", 200, FarmBodies.Deposit("https://pay.example/pay/k3y"));
        var urls = new List<string>();
        // The runtime's own handler, gone with the test's runtime.
        Engine.Platform.UrlOpener.Handler = url =>
        {
            urls.Add(url);
            return opens;
        };
        Host.Server.BuyCoins(500, "test", null);
        Host.Frames();
        Assert.Single(urls);
        return urls;
    }

    /// <summary>
    /// Nothing is pushed to the game; only the next reads of the player see the change. The amount
    /// counts from the starting balance, not from the last call, so 500 gives 800.
    /// </summary>
    private void ThePaymentArrives(int coins) =>
        Server.On("GET", "/api/me", 200, Bodies.SignIn("player-token", Bodies.Player(coins: Coins + coins)));

    /// <summary>
    /// Counts the ordinary refresh as well as the watch's polls, which is why tests compare
    /// differences and allow a range.
    /// </summary>
    private int Reads => Server.To("/api/me").Count;

    private PaymentWatch Watch => Host.Server.GameObject.GetComponent<PaymentWatch>()!;

    private string Toast => Host.PopUps.CloudMessage!.ActiveSelf ? Host.PopUps.CloudText!.Value : "";

    [Fact]
    public void A_page_the_system_cannot_open_is_offered_to_copy_and_watched_all_the_same()
    {
        StartFarm(coins: Coins);
        // The language is fixed because the expected toast is written out in English.
        Localization.Instance!.SetLanguage("en");
        OpenThePage(opens: false);
        Host.Frames();
        Assert.True(Host.PopUps.IsPopUpActive(PopUpType.Link));
        Assert.True(Watch.Watching);

        ThePaymentArrives(500);
        Host.RunSeconds(PaymentWatch.PollSeconds + 0.5);
        Assert.Equal("500 coins credited", Toast);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Coins_paid_for_are_said_once_when_they_arrive_and_the_watch_stops(bool windowComesBack)
    {
        StartFarm(coins: Coins);
        Localization.Instance!.SetLanguage("en");
        OpenThePage();
        Host.RunSeconds(PaymentWatch.PollSeconds * 2 + 0.5);
        // Nothing yet: the player record is read every few seconds meanwhile.
        Assert.True(Watch.Watching);
        var reads = Reads;
        Host.RunSeconds(PaymentWatch.PollSeconds * 3);
        // Three intervals hold three polls; a fourth read is allowed for.
        Assert.InRange(Reads - reads, 3, 4);
        Assert.Equal("", Toast);

        ThePaymentArrives(500);
        if (windowComesBack)
        {
            // Back from the browser: looked at at once, not at the next poll.
            Host.RunSeconds(0.5);
            // Pausing and resuming plays the trip to the browser and back.
            Host.Runtime.SetPaused(true);
            Host.Runtime.SetPaused(false);
            Host.Frames(2);
        }
        else Host.RunSeconds(PaymentWatch.PollSeconds + 0.5);

        Assert.Equal("500 coins credited", Toast);
        Assert.Equal(500, Flights.Instance!.CoinNote!.Amount);
        Assert.False(Watch.Watching);
        reads = Reads;
        Host.RunSeconds(30);
        // Only the refresh reads the player now, and the coins are not said again.
        Assert.InRange(Reads - reads, 1, 2);
        Assert.Equal("", Toast);
        Assert.Null(Flights.Instance.CoinNote);
    }

    [Fact]
    public void A_gain_the_game_showed_meanwhile_is_not_taken_for_the_payment()
    {
        StartFarm(coins: Coins);
        OpenThePage();
        // The ad reply and the next player read both report 310 coins, so the poll meets a gain
        // the game has already shown.
        Server.On("POST", "/api/me/take_ad_bonus", 200, Bodies.Player(coins: Coins + 10));
        ThePaymentArrives(10);
        Host.Server.GetAdsBonus(null);
        Host.RunSeconds(PaymentWatch.PollSeconds + 0.5);
        Assert.True(Watch.Watching);
        Assert.NotEqual(Localization.Tr(PaymentWatch.CreditedTerm).Replace("{0}", "10"), Toast);

        // The server now reports 300 + 10 + 500 = 810, but only the 500 not yet shown may be
        // announced.
        ThePaymentArrives(10 + 500);
        Host.RunSeconds(PaymentWatch.PollSeconds + 0.5);
        Assert.False(Watch.Watching);
        Assert.Equal(Localization.Tr(PaymentWatch.CreditedTerm).Replace("{0}", "500"), Toast);
    }

    [Fact]
    public void A_payment_that_never_comes_is_watched_for_a_while_and_then_left_to_the_refresh()
    {
        StartFarm(coins: Coins);
        OpenThePage();
        Host.RunSeconds(PaymentWatch.MostSeconds + PaymentWatch.PollSeconds);
        Assert.False(Watch.Watching);
        var reads = Reads;
        Host.RunSeconds(PaymentWatch.PollSeconds * 3);
        // With the watch over, at most one ordinary refresh may fall into this time; polling would
        // give about three reads.
        Assert.InRange(Reads - reads, 0, 1);
    }
}
