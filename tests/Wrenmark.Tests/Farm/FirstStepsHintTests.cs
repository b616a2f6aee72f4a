/*
 * Checks the hints that teach a new player to place a hen and to collect eggs: when each appears,
 * which cell it points at, and that it stays away once its step is done. The hint component sits
 * on the field and remembers finished steps under its own PlayerPrefs keys. Tests read its Shown,
 * Target and Bubble after running frames, since it follows the state of the farm.
 */
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Tests.Farm;

/// <summary>The first-start hints: each shows where its step is done, until it has been done once.</summary>
public sealed class FirstStepsHintTests : FarmTest
{
    /// <summary>
    /// One cell for each hint: (0, 0) is open and empty, ready for placing, and (1, 0) has hen 50
    /// with 4 eggs to collect.
    /// </summary>
    private const string Field2 = "[{\"id\":1,\"pos_x\":0,\"pos_y\":0},{\"id\":2,\"pos_x\":1,\"pos_y\":0,\"chicken\":{\"id\":50,\"cell_id\":2,\"eggs_laid\":4,\"chicken_type\":{\"id\":1,\"color\":\"#C68642\"}}}]";

    private FirstStepsHint Hint => Field.GetComponent<FirstStepsHint>()!;

    /// <summary>
    /// Picks the first hen in the build menu for coins; the balance must cover it, and no window
    /// may be in the way of the button.
    /// </summary>
    private void ChooseAHen()
    {
        PressUi("UICanvas/BottomBar/BuildMenuButton");
        PressUi(Entries[0].FindChild("BuyForGold")!);
        Host.Frames();
    }

    [Fact]
    public void Placing_is_taught_over_a_glowing_cell_until_a_hen_has_landed_once()
    {
        Server.On("POST", "/api/me/chickens", 200, FarmBodies.List(FarmBodies.Placed(60, 1, 0, 0)));
        StartFarm(Field2, coins: 5000, eggs: 0);
        // Marks collecting as learnt; otherwise the 4 eggs on (1, 0) would bring up the other
        // hint.
        PlayerPrefs.SetInt(FirstStepsHint.CollectedKey, 1);
        Localization.Instance!.SetLanguage("en");
        Host.Frames();
        Assert.Null(Hint.Shown);

        ChooseAHen();
        Assert.Equal(FirstStepsHint.PlaceTerm, Hint.Shown);
        Assert.Same(CellAt(0, 0), Hint.Target);
        Assert.Equal(Localization.Tr(FirstStepsHint.PlaceTerm), Hint.Label!.Value);
        Assert.True(Hint.Bubble!.ActiveInHierarchy);

        PressCell(0, 0);
        Host.Frames(2);
        Assert.NotNull(CellAt(0, 0).ChickenResponse);
        Assert.Null(Hint.Shown);
        Assert.Equal(1, PlayerPrefs.GetInt(FirstStepsHint.PlacedKey));

        // The first successful placement can bring up the rating window, which would cover the
        // menu button.
        Host.PopUps.HideAll();
        Host.RunSeconds(1);
        ChooseAHen();
        // A hen is in hand again, so the missing hint comes from the stored step and not from a
        // lack of anything to place.
        Assert.True(Builder.CurrentChicken is not null);
        Assert.Null(Hint.Shown);
    }

    [Fact]
    public void Collecting_is_taught_over_a_laying_hen_until_eggs_have_been_collected_once()
    {
        Server.On("POST", "/api/me/chickens/50/harvest", 200, FarmBodies.Harvested(50, 2, 1, 0, coins: 100, eggs: 4));
        StartFarm(Field2, eggs: 0);
        Host.Frames();
        Assert.Equal(FirstStepsHint.CollectTerm, Hint.Shown);
        Assert.Same(CellAt(1, 0), Hint.Target);

        // A window over the farm hides it.
        Host.PopUps.ShowPopUp(PopUpType.Menu, null);
        Host.Frames();
        Assert.Null(Hint.Shown);
        Host.PopUps.HideAll();
        Host.RunSeconds(1);
        Assert.Equal(FirstStepsHint.CollectTerm, Hint.Shown);

        PressCell(1, 0);
        Host.Frames(2);
        Assert.Equal(1, PlayerPrefs.GetInt(FirstStepsHint.CollectedKey));
        Assert.Null(Hint.Shown);

        // The next eggs are not taught again.
        Host.RunSeconds(Host.Game.RefreshTime + 1);
        // The refresh loads the scripted field again with its 4 eggs, so there is something to
        // collect and only the stored key keeps the hint away.
        Assert.True(CellAt(1, 0).LayedEggs > 0);
        Assert.Null(Hint.Shown);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(360, 640)]
    public void The_bubble_stays_inside_the_window_beside_its_cell_at_any_size(int w, int h)
    {
        // The seed runs after the host is made but before the scene starts, so the first layout
        // already has this size.
        StartFarm(Field2, eggs: 0, seed: () => Host.Runtime.ScreenSize = new System.Numerics.Vector2(w, h));
        Host.Frames(2);
        Assert.Equal(FirstStepsHint.CollectTerm, Hint.Shown);

        var bubble = Hint.Bubble!.Rect!.ScreenRect;
        Assert.True(bubble.X >= 0 && bubble.Y >= 0 && bubble.XMax <= w && bubble.YMax <= h, $"{bubble} outside {w}×{h}");
        // Under the hen's cell, its arrow at the cell's middle.
        var cell = Flights.ScreenPoint(CellAt(1, 0).Transform);
        var arrow = Hint.Bubble.FindChild("Arrow")!.Rect!.ScreenRect;
        Assert.InRange(arrow.Center.X, cell.X - 2, cell.X + 2);
        // Screen Y grows downwards, so a larger value means the bubble lies below the cell.
        Assert.True(bubble.Y > cell.Y, $"{bubble} not under the cell at {cell}");
    }
}
