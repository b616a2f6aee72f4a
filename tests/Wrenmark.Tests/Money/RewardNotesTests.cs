/*
 * Sets off gains of coins or eggs against prepared replies, then compares the note under the
 * counter, the flying objects and the new balance. Where the reply to an operation carries no
 * balance, the gain is found in the player record read after it, so AfterwardsThePlayerHas must
 * run before the operation starts.
 */
using Wrenmark.Tests.Farm;

namespace Wrenmark.Tests.Money;

/// <summary>Every gain the player receives shows where it came from: "+N" under its counter and a flight to it.</summary>
public sealed class RewardNotesTests : FarmTest
{
    private const int Coins = 1000;
    private const int Eggs = 20;

    /// <summary>The next player record, as the server has it after the gain.</summary>
    private void AfterwardsThePlayerHas(int coins, int eggs) =>
        Server.On("GET", "/api/me", 200, Bodies.SignIn("player-token", Bodies.Player(coins: coins, eggs: eggs)));

    /// <summary>
    /// The numbers are the coins and eggs gained. Each row gains only one kind, so it also checks
    /// that the other counter shows nothing.
    /// </summary>
    public static TheoryData<string, int, int> Sources => new()
    {
        { "gift", 100, 0 },
        { "ad", 10, 0 },
        { "promo", 500, 0 },
        { "removed hen", 0, 7 },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void A_gain_shows_its_amount_under_the_counter_and_flies_there_once(string source, int coins, int eggs)
    {
        // The hen with 7 eggs in cell 1 is there for the "removed hen" row.
        StartFarm(FarmBodies.List(FarmBodies.Cell(1, 0, 0, FarmBodies.Chicken(55, 1, eggs: 7))), coins: Coins, eggs: Eggs);
        Host.RunSeconds(1);
        switch (source)
        {
            case "gift":
                Server.On("POST", "//api/players/set-bonus-100", 200, "true");
                AfterwardsThePlayerHas(Coins + coins, Eggs);
                Host.Server.CurrentPlayer.player!.bonusAvaible = true;
                PressUi("UICanvas/Rewards/GiftButton");
                break;
            case "ad":
                // This reply is itself a player with the new balance, so no later record is
                // prepared.
                Server.On("POST", "/api/me/take_ad_bonus", 200, Bodies.Player(coins: Coins + coins, eggs: Eggs));
                Host.Server.GetAdsBonus(null);
                break;
            case "promo":
                Server.On("POST", "/api/me/subscribe", 200);
                AfterwardsThePlayerHas(Coins + coins, Eggs);
                Host.Server.ActivatePromo("FRIEND1");
                break;
            case "removed hen":
                // The reply only shows the cell empty; the 7 eggs appear in the player record.
                Server.On("POST", "/api/me/cells/1/free", 200, FarmBodies.Cell(1, 0, 0));
                AfterwardsThePlayerHas(Coins, Eggs + eggs);
                Host.Server.FreeCell(1, null);
                break;
        }
        Host.Frames(2);

        var flights = Flights.Instance!;
        // A missing note counts as 0, which is what a row without coins expects.
        Assert.Equal(coins, flights.CoinNote?.Amount ?? 0);
        Assert.Equal(eggs, flights.EggNote?.Amount ?? 0);
        Assert.Equal(coins > 0, flights.Coins.Any(c => c.GameObject.ActiveSelf));
        Assert.Equal(eggs > 0, flights.Eggs.Any(e => e.GameObject.ActiveSelf));
        Assert.Equal((Coins + coins, Eggs + eggs), (Host.Game.Coins, Host.Game.Eggs));

        // The next refresh brings the same balances: nothing new to show.
        Host.RunSeconds(CreditNote.Seconds + 0.5);
        // Long enough for one whole refresh after the first note has run out.
        Host.RunSeconds(Host.Game.RefreshTime + 1);
        Assert.Null(flights.CoinNote);
        Assert.Null(flights.EggNote);
    }

    [Fact]
    public void Gains_close_together_add_up_in_one_note()
    {
        StartFarm(coins: Coins, eggs: Eggs);
        Server.On("POST", "/api/me/take_ad_bonus", 200, Bodies.Player(coins: Coins + 10, eggs: Eggs));
        Host.Server.GetAdsBonus(null);
        Host.Frames(2);
        Server.On("POST", "/api/me/subscribe", 200);
        AfterwardsThePlayerHas(Coins + 10 + 1500, Eggs);
        Host.Server.ActivatePromo("FRIEND1");
        Host.Frames(2);

        // The ad brings 1000 to 1010 and the promo brings it to 2510, so the gains are 10 and
        // 1500. Only two frames lie between the first gain and the second operation, so the note
        // is still up and grows to 1510.
        Assert.Equal(1510, Flights.Instance!.CoinNote!.Amount);
        Assert.Equal("+1,510", Flights.Instance.CoinNote.Label!.Value);
    }
}
