/*
 * Checks how the field turns server replies into cells, and what presses on those cells do.
 * StartFarm loads a first reply; later ones go straight to InitCells, which treats its list as the
 * whole field, or to UpdateCell and UpdateFieldInfo, which apply single cells and placements.
 * Other tests press a cell or its egg counter and look at the click event, the open windows and
 * the recorded harvest requests. The click event is static, so a test that listens to it must
 * remove its handler again.
 */
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.World;
using static Wrenmark.Tests.Accounts.AccountScreen;

namespace Wrenmark.Tests.Farm;

public sealed class FieldTests : FarmTest
{
    [Fact]
    public void The_field_holds_every_grid_cell_once_in_hierarchy_order()
    {
        StartFarm();
        Assert.Equal(FarmScene.Columns * FarmScene.Rows, Field.Cells.Count);
        // The count alone would let a doubled position hide a missing one; comparing it with the
        // distinct positions rules that out.
        Assert.Equal(Field.Cells.Count, Field.Cells.Select(c => c.Position).Distinct().Count());
        Assert.Equal(new GridPosition(0, 0), Field.Cells[0].Position);
        Assert.Equal(new GridPosition(3, 5), Field.Cells[^1].Position);
    }

    [Fact]
    public void Of_two_cells_at_one_position_the_first_in_the_list_takes_the_reply()
    {
        StartFarm();
        // The two cells are taken in reverse of their scene order, so the result shows that the
        // order of the Cells list decides.
        var (first, second) = (Field.Cells[1], Field.Cells[0]);
        second.Position = first.Position;
        Field.Cells = [first, second];

        Field.InitCells([new CellInfo { id = 9, pos_x = first.Position.x, pos_y = first.Position.y }]);

        Assert.Equal((false, 9), (first.IsLocked, first.CellId));
        // The second cell stays locked because the entry goes to one cell only, the same one that
        // GetCellByPosition returns.
        Assert.True(second.IsLocked);
        Assert.Same(first, Field.GetCellByPosition(first.Position));
    }

    [Fact]
    public void A_field_reply_shows_each_cell_as_the_server_has_it_and_an_empty_one_locks_them_all()
    {
        // The four entries are an open cell, a hen without eggs, a hen with 4 eggs and an
        // unreadable colour, and a position outside the grid that must be passed over without
        // harm.
        StartFarm(FarmBodies.List(
            FarmBodies.Cell(1, 0, 0),
            FarmBodies.Cell(2, 1, 0, FarmBodies.Chicken(5, 2, eggs: 0, color: "#3366CC")),
            FarmBodies.Cell(3, 2, 0, FarmBodies.Chicken(6, 3, eggs: 4, color: "not-a-colour")),
            FarmBodies.Cell(4, 9, 9)));

        var free = CellAt(0, 0);
        Assert.False(free.IsLocked);
        Assert.False(free.Lock!.ActiveSelf);
        Assert.False(free.Chicken!.ActiveSelf);
        Assert.Equal(Cell.OwnedTint, free.GetComponent<SpriteRenderer>()!.Color);

        var hen = CellAt(1, 0);
        Assert.Equal(2, hen.CellId);
        Assert.True(hen.Chicken!.ActiveSelf && hen.Hay!.ActiveSelf && hen.Background!.GameObject.ActiveSelf);
        // The jacket takes the colour from the reply, #3366CC being the bytes 33, 66 and CC, and
        // the background follows the jacket.
        Assert.Equal(Color.FromBytes(0x33, 0x66, 0xCC), hen.Jacket!.Color);
        Assert.Equal(hen.Jacket.Color, hen.Background.Color);
        Assert.False(hen.Collectable!.GameObject.ActiveSelf);

        var laying = CellAt(2, 0);
        Assert.Equal(4, laying.LayedEggs);
        Assert.True(laying.Collectable!.GameObject.ActiveSelf);
        Assert.Equal("+4", laying.Collectable.EggsCounter!.Text);
        Assert.Equal(Color.White, laying.Jacket!.Color); // an unreadable colour leaves the jacket as drawn

        // This position was not in the reply, and a cell the server does not list is locked.
        Assert.True(CellAt(3, 0).IsLocked);

        // An empty list names no cell, so cells that were open lock again and lose their hen and
        // egg counter.
        Field.InitCells([]);
        Assert.All(Field.Cells, c =>
        {
            Assert.True(c.IsLocked);
            Assert.True(c.Lock!.ActiveSelf);
            Assert.Null(c.ChickenResponse);
            Assert.False(c.Chicken!.ActiveSelf);
            Assert.False(c.Collectable!.GameObject.ActiveSelf);
        });
        // Once the player's, a cell keeps its tint.
        Assert.Equal(Cell.OwnedTint, CellAt(1, 0).GetComponent<SpriteRenderer>()!.Color);
        // This cell was never the player's, so it still has the plain white that the owned tint
        // would have replaced.
        Assert.Equal(Color.White, CellAt(3, 5).GetComponent<SpriteRenderer>()!.Color);
    }

    /// <summary>Counts the times its object is switched off.</summary>
    private sealed class Switches : Engine.Component
    {
        /// <summary>
        /// The count starts when the component is added, so anything switched off before then is
        /// left out.
        /// </summary>
        public int Offs;
        protected override void OnDisable() => Offs++;
    }

    [Fact]
    public void A_refresh_that_changes_nothing_switches_no_hen_off_and_keeps_its_counter_text()
    {
        var body = FarmBodies.List(FarmBodies.Cell(1, 0, 0), FarmBodies.Cell(3, 2, 0, FarmBodies.Chicken(6, 3, eggs: 4)));
        StartFarm(body);
        var laying = CellAt(2, 0);
        // Added once the first reply has been applied, so only the refreshes below are counted.
        var switches = laying.Chicken!.AddComponent<Switches>();
        var text = laying.Collectable!.EggsCounter!.Text;
        // Each call parses the body afresh, so the field gets equal values in new objects and
        // cannot spot an unchanged reply by reference.
        List<CellInfo> Reply() => Json.TryParse(body, Api.ServerJson.Wire.ListCellInfo, out var cells) ? cells! : throw new InvalidOperationException();

        Field.InitCells(Reply());
        Field.InitCells(Reply());

        Assert.Equal(0, switches.Offs);
        // Same compares references: a newly built "+4" would read alike but fail here, showing
        // that the text had been set again.
        Assert.Same(text, laying.Collectable.EggsCounter.Text);
        Assert.Equal((false, 4), (laying.IsLocked, laying.LayedEggs));
        // A reply that leaves the cell out still locks and empties it.
        Field.InitCells(Reply().Where(c => c.pos_x != 2).ToList());
        // The one switch-off comes from the reply without the cell, which also proves that the
        // counter works and that the zero above means something.
        Assert.Equal(1, switches.Offs);
        Assert.Equal((true, 0), (laying.IsLocked, laying.LayedEggs));
    }

    [Fact]
    public void Two_entries_for_one_position_apply_in_order_and_the_last_wins()
    {
        // Cell (2, 3) comes first with a hen and 7 eggs, then with neither. The second entry must
        // replace the first completely, so no hen or eggs from it may remain.
        StartFarm(FarmBodies.List(
            FarmBodies.Cell(1, 2, 3, FarmBodies.Chicken(5, 1, eggs: 7)),
            FarmBodies.Cell(8, 2, 3)));

        var cell = CellAt(2, 3);
        Assert.Equal(8, cell.CellId);
        Assert.Null(cell.ChickenResponse);
        Assert.Equal(0, cell.LayedEggs);
    }

    /// <summary>
    /// A zero hides the counter but still writes its text, so the label reads "+0" rather than
    /// keeping an older number.
    /// </summary>
    [Theory]
    [InlineData(0, false, "+0")]
    [InlineData(3, true, "+3")]
    public void The_egg_counter_shows_only_a_positive_count(int count, bool shown, string text)
    {
        StartFarm();
        var counter = CellAt(0, 0).Collectable!;
        counter.SetEggsCount(count);
        Assert.Equal(count, counter.EggsCount);
        Assert.Equal(shown, counter.GameObject.ActiveSelf);
        Assert.Equal(text, counter.EggsCounter!.Text);
    }

    [Fact]
    public void A_press_on_a_cell_under_an_open_window_does_nothing_not_even_the_click_event()
    {
        StartFarm();
        var clicks = new List<Cell>();
        Action<Cell> onClick = clicks.Add;
        // OnClick belongs to the Cell type and outlives this test; without the removal in the
        // finally block, presses in later tests would still reach this list.
        Cell.OnClick.Add(onClick);
        try
        {
            PressCell(1, 3);
            Assert.Single(clicks);
            Assert.True(Host.PopUps.IsPopUpActive(PopUpType.UnlockCell));
            // The window gets a second to open fully before the next press, which has to land on
            // it and not on the cell.
            Host.RunSeconds(1);

            // The window and its dark background cover the cell now.
            PressCell(0, 2);
            Host.Frames();
        }
        finally { Cell.OnClick.Remove(onClick); }

        Assert.Single(clicks);
        // The window must also keep the cell it was opened for, (1, 3), and not move on to the one
        // pressed beneath it.
        Assert.Same(CellAt(1, 3), ((UnlockCellPopUp)Host.PopUps.GetPopUp(PopUpType.UnlockCell)!)._cell);
    }

    [Fact]
    public void The_egg_counter_under_an_open_window_does_not_harvest()
    {
        StartFarm(FarmBodies.List(FarmBodies.Cell(2, 1, 1, FarmBodies.Chicken(55, 2, eggs: 4))));
        TestWindow.Register(PopUpType.Menu);
        Host.PopUps.ShowPopUp(PopUpType.Menu, null);
        Host.RunSeconds(1);

        // The hen has 4 eggs, so the same press would harvest if no window were open; here the
        // eggs stay and no request goes out.
        PressCounter(1, 1);
        Host.Frames();

        Assert.Empty(Posts("/api/me/chickens/55/harvest"));
        Assert.Equal(4, CellAt(1, 1).LayedEggs);
    }

    [Fact]
    public void A_placement_list_applies_every_entry()
    {
        // Three open cells receive three placements, so applying only the first or the last entry
        // would fail.
        StartFarm(FarmBodies.List(FarmBodies.Cell(3, 1, 0), FarmBodies.Cell(4, 2, 0), FarmBodies.Cell(5, 3, 0)));
        var placed = Json.TryParse(FarmBodies.List(FarmBodies.Placed(91, 3, 1, 0), FarmBodies.Placed(92, 4, 2, 0), FarmBodies.Placed(93, 5, 3, 0)),
            ServerJson.Wire.ListPlaceChickenResponse, out var list) ? list! : throw new InvalidOperationException();

        Field.UpdateFieldInfo(placed);

        // Hens 91, 92 and 93 must stand on the cells at x = 1, 2 and 3, which checks each
        // placement's position as well as its arrival.
        Assert.Equal([91, 92, 93], new[] { CellAt(1, 0), CellAt(2, 0), CellAt(3, 0) }.Select(c => c.ChickenResponse!.id));
    }

    [Fact]
    public void A_guest_pressing_a_locked_cell_raises_the_click_and_may_start_buying_it()
    {
        StartFarm(guest: true);
        var clicks = new List<Cell>();
        Action<Cell> onClick = clicks.Add;
        Cell.OnClick.Add(onClick);
        try
        {
            PressCell(3, 5);
            Host.Frames();
        }
        finally { Cell.OnClick.Remove(onClick); }

        // The list must hold exactly this one cell: the event is raised once, for a guest as for a
        // player.
        Assert.Equal([CellAt(3, 5)], clicks);
        // Paying is what asks a guest to register; the window itself is open to them.
        Assert.Same(CellAt(3, 5), Host.Window<UnlockCellPopUp>(PopUpType.UnlockCell)._cell);
    }

    /// <summary>
    /// Only the middle row may harvest: the first has no eggs to collect, and in the last the press
    /// belongs to the removing mode although eggs are there.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Pressing_the_hen_harvests_outside_build_mode_and_not_while_removing(bool removing, bool hasEggs)
    {
        StartFarm(FarmBodies.List(FarmBodies.Cell(2, 1, 1, FarmBodies.Chicken(55, 2, eggs: hasEggs ? 3 : 0))));
        if (removing) Builder.IsRemoving = true;

        PressCell(1, 1);
        Host.Frames();

        Assert.Equal(!removing && hasEggs ? 1 : 0, Posts("/api/me/chickens/55/harvest").Count);
    }

    [Fact]
    public void Locked_cells_beside_open_ones_show_the_price_and_the_ground_follows_the_theme()
    {
        StartFarm(FarmBodies.List(FarmBodies.Cell(1, 0, 0), FarmBodies.Cell(2, 1, 0)));

        // With (0, 0) and (1, 0) open, the priced cells are the locked ones sharing a side with
        // them. (2, 1) touches (1, 0) only at a corner, so it shows no price yet.
        bool Priced(int x, int y) => CellAt(x, y).Price!.ActiveSelf;
        Assert.True(Priced(2, 0) && Priced(0, 1) && Priced(1, 1));
        Assert.False(Priced(0, 0) || Priced(2, 1) || Priced(3, 5));

        // Opening (2, 0) moves the edge: its neighbours (3, 0) and (2, 1) gain a price, and its
        // own goes.
        Field.UpdateCell(Json.TryParse(FarmBodies.Cell(3, 2, 0), ServerJson.Wire.CellInfo, out var opened) ? opened! : throw new InvalidOperationException());
        Assert.True(Priced(3, 0) && Priced(2, 1));
        Assert.False(Priced(2, 0));

        var themes = Host.Game.GetComponent<Game.Themes>()!;
        themes.ChangeTheme(2);
        // An open cell shows the theme's ground on its own renderer, a locked one on its lock, so
        // both have to follow the change.
        Assert.Equal(GameArt.CellGroundFor(2).Free, CellAt(0, 0).GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(GameArt.CellGroundFor(2).Locked, CellAt(3, 5).Lock!.GetComponent<SpriteRenderer>()!.Sprite);
        themes.ChangeTheme(0);
        Assert.Equal(GameArt.CellGround, CellAt(3, 5).GetComponent<SpriteRenderer>()!.Sprite);
    }

    /// <summary>
    /// The same press on 3 waiting eggs sends one harvest for a player. For a guest it sends none
    /// and opens the registration window.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pressing_the_egg_counter_harvests_for_a_player_and_asks_a_guest_to_register(bool guest)
    {
        StartFarm(FarmBodies.List(FarmBodies.Cell(2, 1, 1, FarmBodies.Chicken(55, 2, eggs: 3))), guest: guest);
        StandInWindow(PopUpType.RegistrationRequired);

        PressCounter(1, 1);
        Host.Frames();

        Assert.Equal(guest ? 0 : 1, Posts("/api/me/chickens/55/harvest").Count);
        Assert.Equal(guest, Host.PopUps.IsPopUpActive(PopUpType.RegistrationRequired));
    }

    [Fact]
    public void The_rate_us_window_opens_after_the_first_successful_placement_of_an_installation_only_once_no_other_window_is_open()
    {
        // Each placement takes the next status. There are four for four placements, and a fifth
        // request would find the queue empty and throw.
        var replies = new Queue<int>([401, 500, 200, 200]);
        Server.On("POST", "/api/me/chickens", _ => new ScriptedReply(replies.Dequeue(), "[]"));
        StartFarm(FarmBodies.List(FarmBodies.Cell(2, 0, 0), FarmBodies.Cell(3, 1, 0)));
        StandInWindow(PopUpType.RegistrationRequired);
        var type = Host.Game.ChickenTypeResponses![0];

        // Refused and failed placements spend nothing.
        CellAt(0, 0).PlaceChicken(type);
        Host.Frames();
        CellAt(0, 0).PlaceChicken(type);
        Host.Frames();
        Assert.False(Host.PopUps.IsPopUpActive(PopUpType.RateUs));
        Assert.False(PlayerPrefs.HasKey("RateUs"));

        // The refusal's registration window is still open: the rating waits for it to close.
        CellAt(0, 0).PlaceChicken(type);
        Host.Frames();
        Assert.True(Host.PopUps.IsPopUpActive(PopUpType.RegistrationRequired));
        Assert.False(Host.PopUps.IsPopUpActive(PopUpType.RateUs));
        // The flag is stored with the successful placement, while the window is still waiting its
        // turn, so it does not tell whether the rating has been shown.
        Assert.Equal(1, PlayerPrefs.GetInt("RateUs"));
        Host.PopUps.GetPopUp(PopUpType.RegistrationRequired)!.Hide();
        Host.RunSeconds(1);
        Assert.True(Host.PopUps.IsPopUpActive(PopUpType.RateUs));

        Host.PopUps.GetPopUp(PopUpType.RateUs)!.Hide();
        Host.RunSeconds(1);
        // This placement succeeds too, but the flag is set, so the rating must stay closed.
        CellAt(1, 0).PlaceChicken(type);
        Host.Frames();
        Assert.False(Host.PopUps.IsPopUpActive(PopUpType.RateUs));
        // All four requests arrived, so the missing window is not due to a placement that was
        // never sent.
        Assert.Equal(4, Posts("/api/me/chickens").Count);
    }
}
