/*
 * Plays out farm and chat events in the game on a headless host, whose audio records the names of
 * the sounds asked for. For the farm, one theory sets up all the server replies, starts a field
 * suited to the event, triggers it through the screen or a server call and compares the whole
 * recorded list, order included. The text naming the event also steers the set-up, so renaming an
 * event means checking the Contains tests and the switch as well. The chat test feeds answers
 * straight to the chat manager.
 */
using Wrenmark.Chat;
using Wrenmark.Engine.Data;
using Wrenmark.Tests.Farm;

namespace Wrenmark.Tests.Sound;

/// <summary>What the game asks to hear for what happens on the farm, through the headless host's recording.</summary>
public sealed class GameSoundTests : FarmTest
{
    private const string HenField = "hen";
    private IEnumerable<string> Played => Host.Host.Audio.Played;

    /// <summary>
    /// The hen field is cell 2 at 0, 0 with chicken 5, the id in the harvest route, and 6 eggs
    /// laid. The other field is the empty cell 3 at 1, 0, where the placed hen arrives.
    /// </summary>
    private static string FieldOf(string kind) => kind == HenField
        ? FarmBodies.List(FarmBodies.Cell(2, 0, 0, FarmBodies.Chicken(5, 2, eggs: 6)))
        : FarmBodies.List(FarmBodies.Cell(3, 1, 0));

    public static TheoryData<string, string[]> Events => new()
    {
        { "a kit button is pressed", [GameSounds.Press] },
        { "a laying hen is pressed", [GameSounds.Harvest] },
        { "a laying hen is pressed under reduced motion", [GameSounds.Harvest] },
        { "eggs are exchanged for coins", [GameSounds.Press, GameSounds.Coins] },
        { "a placed hen arrives", [GameSounds.Land] },
        { "a bought cell arrives with the field", [GameSounds.Unlock] },
        { "a cell is too dear", [GameSounds.Press, GameSounds.Refuse] },
        { "a promo code is refused", [GameSounds.Refuse] },
        { "a promo code is accepted", [GameSounds.Reward] },
        { "an ad bonus is granted", [GameSounds.Reward] },
        { "the daily gift is taken", [GameSounds.Reward] },
        { "the gift is refused", [] },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_asks_for_its_sound_and_no_other(string happening, string[] expected)
    {
        Server.On("POST", "/api/me/chickens/5/harvest", 200, FarmBodies.Harvested(5, 2, 0, 0, coins: 77, eggs: 130));
        Server.On("POST", "/api/me/chickens", 200, FarmBodies.List(FarmBodies.Placed(chickenId: 90, cellId: 3, x: 1, y: 0)));
        Server.On("POST", "/api/me/convert", 200, Bodies.Player(coins: 2, eggs: 10));
        // A refused promo code is an error status, while a refused gift further down is a normal
        // 200 answer whose body is false.
        Server.On("POST", "/api/me/subscribe", happening.Contains("refused") ? 404 : 200, "{}");
        Server.On("POST", "/api/me/take_ad_bonus", 200, Bodies.Player(coins: 110));
        Server.On("POST", "//api/players/set-bonus-100", 200, happening.Contains("refused") ? "false" : "true");
        // Both hen presses get the hen field, but "a placed hen arrives" does not contain the
        // phrase and starts with the empty cell. Only the dear cell starts with 4999 coins, too
        // few to buy it.
        StartFarm(FieldOf(happening.Contains("hen is pressed") ? HenField : ""), coins: happening.Contains("dear") ? 4999 : 6000, eggs: 250);
        // Music is recorded apart from the sounds, so the list starts empty although the music is
        // already playing.
        Assert.Equal(GameSounds.Music, Host.Host.Audio.Music);
        Assert.Empty(Played);

        switch (happening)
        {
            case "a kit button is pressed":
                PressUi("UICanvas/BottomBar/ConverterButton");
                break;
            case "a laying hen is pressed under reduced motion":
                Motion.SetReduced(true);
                PressCell(0, 0);
                break;
            case "a laying hen is pressed":
                PressCell(0, 0);
                break;
            case "eggs are exchanged for coins":
                // Opened from code, which asks for no sound; the one Press expected comes from the
                // convert button.
                Host.PopUps.ShowPopUp(PopUpType.Converter, null);
                Host.RunSeconds(1);
                var converter = (ConverterPopUp)Host.PopUps.GetPopUp(PopUpType.Converter)!;
                converter.Slider!.Value = 2;
                PressUi(converter.ConvertButton!.GameObject);
                break;
            case "a placed hen arrives":
                Host.Server.PlaceChicken(1, 3, null);
                break;
            case "a bought cell arrives with the field":
                // These replies are set after the farm has started, so cell 4 at 2, 0 is new when
                // the field is fetched again after the purchase.
                Server.On("POST", "/api/me/cells", 200, "{\"ok\":true}");
                Server.On("GET", "/api/me/cells", 200, FarmBodies.List(FarmBodies.Cell(3, 1, 0), FarmBodies.Cell(4, 2, 0)));
                Host.Server.BuyCellWithGold(2, 0, null);
                break;
            case "a cell is too dear":
                Host.PopUps.ShowPopUp(PopUpType.UnlockCell, CellAt(2, 4));
                Host.RunSeconds(1);
                PressUi(Host.PopUps.GetPopUp(PopUpType.UnlockCell)!.Body!.FindChild("GoldButton")!);
                break;
            case "a promo code is refused" or "a promo code is accepted":
                Host.Server.ActivatePromo("HEN-42");
                break;
            case "an ad bonus is granted":
                Host.Server.GetAdsBonus(null);
                break;
            case "the daily gift is taken" or "the gift is refused":
                Host.Server.GetBonus(null);
                break;
        }
        // Gives replies and later sounds time to arrive, so a missing sound and a surplus one both
        // show.
        Host.RunSeconds(1);

        Assert.Equal(expected, Played);
    }

    [Fact]
    public void Another_players_message_chimes_but_the_first_answer_and_the_players_own_message_do_not()
    {
        // The player's mail must be stored before the game starts; the chat compares senders with
        // it to recognise the player's own messages.
        StartGame(seed: () => PlayerPrefs.SetString(GameManager.UserMailKey, "hen@farm.test"));
        Host.PopUps.ShowPopUp(PopUpType.Chat, null);
        Host.RunSeconds(0.6);
        var chat = Chat_Manager.instance!;
        // Eight messages, as the server answers; the last is the newest and its time is the answer's marker.
        string[] Answer(string minute, string newest) =>
            ["Success", .. Enumerable.Range(1, 8).SelectMany(i => new[] { $"2026-03-01 10:{minute}:0{i}", i == 8 ? newest : "bob@farm.test", "hello" })];

        // The first answer is history and the second repeats the same newest time, so neither may
        // chime.
        chat.getChatSuccess(Answer("00", "ann@farm.test"));
        chat.getChatSuccess(Answer("00", "ann@farm.test"));
        Assert.Empty(Played);
        chat.getChatSuccess(Answer("01", "ann@farm.test"));
        Assert.Equal([GameSounds.Message], Played);
        Host.RunSeconds(1);
        chat.getChatSuccess(Answer("02", "hen@farm.test"));
        // The newest time has moved on, but the newest sender is the player, so the list still
        // holds the single chime from before.
        Assert.Equal([GameSounds.Message], Played);
    }
}
