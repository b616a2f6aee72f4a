using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;
using Wrenmark.Engine.World;
using Wrenmark.Support;
using Wrenmark.Tests.Farm;

namespace Wrenmark.Tests.Layout;

/// <summary>The main screen at the window sizes players use, read from the frame's draw list.</summary>
public sealed class MainScreenLayoutTests : FarmTest
{
    private const string Banner = "{\"id\":\"b1\",\"kind\":\"banner\",\"sponsor\":\"Hayloft Feeds\",\"headline\":\"Golden grain for golden yolks\",\"picture\":\"Egg\",\"color\":\"#FFE082\"}";

    /// <summary>A hen with eggs waiting, a free cell beside it, the prices of the cells next in line, a running action and a banner.</summary>
    private TestHost StartBusyFarm(Vector2 window, bool guest)
    {
        Server.On("GET", "/api/get-time", _ => new ScriptedReply(200) { Headers = { ["Date"] = Host0Clock.ToString("R") } });
        var end = (Host0Clock.AddHours(30) - DateTime.UnixEpoch).TotalSeconds;
        Server.On("GET", "//api/get-action", 200, "{\"count\":\"1\",\"action\":{\"title\":\"Spring fair\",\"descr\":\"Double eggs\",\"start_time\":\"0\",\"end_time\":\"" +
            end.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\"}}");
        Server.On("GET", "/api/me/ads/banner", 200, Banner);
        var field = FarmBodies.List(FarmBodies.Cell(1, 0, 0, FarmBodies.Chicken(11, 1, eggs: 3)), FarmBodies.Cell(2, 1, 0));
        StartFarm(field, guest: guest, seed: () =>
        {
            Host.Runtime.ScreenSize = window;
            Host.Options = Host.Options with { LogWindow = true };
            // The first-start hints stand over the field for a moment on purpose; FirstStepsHintTests holds them.
            PlayerPrefs.SetInt(FirstStepsHint.PlacedKey, 1);
            PlayerPrefs.SetInt(FirstStepsHint.CollectedKey, 1);
        });
        Assert.True(Host.RunUntil(() => GameObject.Find("BannerAd/Banner")?.ActiveInHierarchy == true
            && TestHost.Find("UICanvas/Rewards/ActionButton").ActiveSelf), string.Join("\n", Host.LogText));
        Host.Frames(3);
        return Host;
    }

    /// <summary>The test clock's start, as the server's action times count.</summary>
    private static readonly DateTime Host0Clock = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public static TheoryData<int, int, float, bool, bool> Sizes()
    {
        var sizes = new TheoryData<int, int, float, bool, bool>();
        // Width, height, the smallest text the window may show (in pixels), and whether it is wide.
        (int W, int H, float Smallest, bool Wide)[] table =
        [
            (540, 960, 13, false),      // the portrait as it always was
            (1280, 720, 14, true),
            (1920, 1080, 20, true),
            (2560, 1440, 26, true),
            (400, 1020, 9.5f, false),   // tall and narrow: the width sets the scale
            (360, 640, 8.5f, false),    // the window's smallest
        ];
        foreach (var (w, h, smallest, wide) in table)
        foreach (var guest in new[] { true, false })
            sizes.Add(w, h, smallest, wide, guest);
        return sizes;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_window_size_shows_the_whole_screen_readable_at_its_edges_and_the_field_clear_of_the_interface(int w, int h, float smallest, bool wide, bool guest)
    {
        {
            StartBusyFarm(new Vector2(w, h), guest);
            var layout = MainScreenLayout.Instance!;
            Assert.Equal(wide, layout.Layout.Wide);
            Assert.Equal(!guest, TestHost.Find("UICanvas/ChatButton").ActiveSelf);
            var commands = Host.Host.Draw.Commands;
            var who = $"{w}×{h} {(guest ? "guest" : "player")}";

            // Every text, the world's prices and egg counters included.
            var texts = commands.Where(c => c.Kind == DrawKind.Text && c.Color.A > 0).ToList();
            Assert.Contains(texts, t => t.Text == "+3");
            Assert.Contains(texts, t => t.Text == Formats.Number(UnlockCellPopUp.CellPrice));
            var small = texts.MinBy(t => t.FontSize);
            Assert.True(small.FontSize >= smallest, $"{who}: \"{small.Text}\" is {small.FontSize:F1} px");

            // Nothing of the interface is cut by the window's edge (a tall window's chat tab is tucked there on purpose;
            // what waits wholly outside to slide in, the report's message, shows nothing).
            var tab = guest || wide ? default : Inflate(Screen("UICanvas/ChatButton"), 24);
            var window = new RectF(0, 0, w, h);
            var ui = Interface(commands).ToList();
            var outside = ui.Select(Bounds).Where(b => Overlap(b, window) && !Inside(b, window, 1) && !Inside(b, tab, 0)).ToList();
            Assert.True(outside.Count == 0, $"{who}: drawn outside the window: {string.Join(", ", outside.Take(5))}");

            // The strip across the top edge, the actions at their edge: the bottom in a tall window, the right in a wide one.
            var strip = Round(Screen("UICanvas/TopPanel"));
            Assert.Equal((0f, 0f, (float)w), (strip.X, strip.Y, strip.Width));
            var actions = Round(Screen("UICanvas/BottomBar"));
            Assert.Equal(h, actions.YMax);
            Assert.Equal(w, actions.XMax);
            if (wide) Assert.True(actions.Y == strip.YMax && actions.X > w / 2, $"{who}: actions at {actions}");
            else Assert.Equal(0, actions.X);
            foreach (var name in new[] { "BuildMenuButton", "ConverterButton", "WatchAdsButton", "BuyCoinsButton", "CashOutButton" })
                Assert.True(Inside(Screen("UICanvas/BottomBar/" + name), actions, 1), $"{who}: {name} off the actions");
            if (!guest && wide) Assert.True(Inside(Screen("UICanvas/ChatButton"), actions, 1), $"{who}: the chat is not among the actions");

            // Every cell inside the room the layout leaves the field, and nothing of the interface over any of them.
            var room = layout.ToPixels(layout.Layout.FieldArea(Field.RoomBelow));
            foreach (var cell in Field.Cells)
            {
                var r = CellRect(cell);
                Assert.True(Inside(r, room, 0.5f), $"{who}: cell {cell.Position} at {r} outside {room}");
                var over = ui.Where(c => Overlap(Bounds(c), Inflate(r, -1))).Select(c => $"{c.Kind} {c.Text} {Bounds(c)}").ToList();
                Assert.True(over.Count == 0, $"{who}: over cell {cell.Position}: {string.Join(", ", over.Take(3))}");
            }

            // The log's toggle sits on no countdown.
            var toggle = GameObject.FindFirst<RuntimeLogWindow>()!.ToggleRect;
            Assert.True(texts.Any(t => t.Text == "+" && Overlap(t.Rect, toggle)), $"{who}: no toggle drawn");
            foreach (var countdown in new[] { "UICanvas/Rewards/GiftButton", "UICanvas/Rewards/Timer", "UICanvas/Rewards/ActionButton" })
                Assert.False(Overlap(Screen(countdown), toggle), $"{who}: the toggle covers {countdown}");

            // A tag's words stand inside its face with air before the rim, never touching it.
            foreach (var tag in new[] { "UICanvas/Rewards/GiftButton", "UICanvas/Rewards/ActionButton" })
            {
                var face = Screen(tag + "/Face");
                var words = texts.Where(t => Overlap(t.Rect, face)).ToList();
                Assert.NotEmpty(words);
                var air = new RectF(face.X + 0.03f * face.Width, face.Y, 0.94f * face.Width, face.Height);
                Assert.All(words, t => Assert.True(Inside(t.Rect, air, 0), $"{who}: \"{t.Text}\" at {t.Rect} touches the rim of {tag} {face}"));
            }

            // A press on the far corners of the field reaches those cells: their colliders follow the camera.
            var pressed = new List<Cell>();
            Action<Cell> onClick = pressed.Add;
            Cell.OnClick.Add(onClick);
            var (topRight, bottomLeft) = (CellAt(FarmScene.Columns - 1, 0), CellAt(0, FarmScene.Rows - 1));
            Host.PressCell(topRight);
            // A registered player's press on a locked cell offers it: the window goes before the next press.
            Host.Host.PressKey(Key.Escape);
            Host.RunSeconds(1);
            Host.PressCell(bottomLeft);
            Cell.OnClick.Remove(onClick);
            Assert.Equal([topRight, bottomLeft], pressed);
        }
    }

    /// <summary>The game's own five hens, and a server that sells more than a panel holds.</summary>
    [Theory]
    [InlineData(540, 960, 5)]
    [InlineData(1280, 720, 5)]
    [InlineData(1920, 1080, 5)]
    [InlineData(400, 1020, 5)]
    [InlineData(1024, 768, 5)]
    [InlineData(1280, 720, 8)]
    [InlineData(540, 960, 8)]
    public void The_build_menu_shows_its_title_its_close_button_on_its_corner_and_every_hen_or_a_cue_that_more_are_below(int w, int h, int hens)
    {
        var types = FarmBodies.Types(Enumerable.Range(1, hens).Select(i => FarmBodies.Type(i, price: 1000 * i)).ToArray());
        StartFarm(types: types, seed: () => Host.Runtime.ScreenSize = new Vector2(w, h));
        Builder.ShowBuildUI();
        Host.Frames(3);
        var who = $"{w}×{h} with {hens} hens";
        const string panelPath = "FarmCanvas/BuildMenu/Panel";

        var panel = Screen(panelPath);
        Assert.True(Inside(panel, new RectF(0, 0, w, h), 0.5f), $"{who}: the panel {panel} leaves the window");
        var close = Screen(panelPath + "/CloseButton");
        Assert.True(Inside(new RectF(close.Center.X, close.Center.Y, 0, 0), panel, 0), $"{who}: the close button {close} is off the panel {panel}");

        // The title sits in its strip at the panel's top, drawn, and no hen covers the strip.
        var strip = Screen(panelPath + "/TitleStrip");
        Assert.True(strip.Y - panel.Y < 0.05f * panel.Height, $"{who}: the title strip {strip} hangs below the panel's top {panel}");
        Assert.True(Inside(Screen(panelPath + "/Title"), Inflate(strip, 2), 0), $"{who}: the title is off its strip");
        Assert.Contains(Host.Host.Draw.Commands, c => c.Kind == DrawKind.Text && c.Text == Localization.Tr("Build.Title"));
        var view = Screen(panelPath + "/Scroll");
        Assert.True(view.Y >= strip.YMax - 0.5f, $"{who}: the list {view} starts under the title strip {strip}");

        // Every entry whole in the list, or the list says it goes on.
        var entries = Entries.Select(e => e.Rect!.ScreenRect).ToList();
        Assert.Equal(hens + 1, entries.Count);
        var cut = entries.Count(e => !Inside(e, view, 0.5f));
        var cue = TestHost.Find(panelPath + "/Scroll").GetComponent<ScrollCue>()!;
        Assert.Equal(cut > 0, cue.Showing);
        if (hens <= 5)
        {
            Assert.True(cut == 0, $"{who}: {cut} of the game's hens cut off by the list's edge {view}");
            var band = view.YMax - entries.Max(e => e.YMax);
            Assert.True(band < 0.05f * view.Height, $"{who}: an empty band of {band} px under the last row of the list {view}");
        }

        // Scrolled to its end, the last hen is whole and the cue is gone.
        TestHost.Find(panelPath + "/Scroll").GetComponent<ScrollRect>()!.VerticalNormalizedPosition = 0;
        Host.Frames(2);
        Assert.True(Inside(Entries[^1].Rect!.ScreenRect, view, 0.5f), $"{who}: the last entry is not reached");
        Assert.False(cue.Showing);
    }

    [Fact]
    public void A_window_resized_both_ways_switches_the_layout_live_and_keeps_the_build_mode_and_the_objects()
    {
        StartBusyFarm(new Vector2(540, 960), guest: false);
        var bar = TestHost.Find("UICanvas/BottomBar");
        var cancel = TestHost.Find("FarmCanvas/CancelButton");
        Builder.IsRemoving = true;
        Host.Frames();

        Host.Runtime.ScreenSize = new Vector2(1280, 720);
        Host.Frames();
        Assert.True(MainScreenLayout.Instance!.Layout.Wide);
        Assert.Same(bar, TestHost.Find("UICanvas/BottomBar"));
        Assert.True(Builder.IsRemoving && cancel.ActiveSelf);
        // The cancel strip covers the column of actions it stands for.
        Assert.Equal(Round(Screen("UICanvas/BottomBar")), Round(Screen("FarmCanvas/CancelButton")));
        Assert.True(Screen("UICanvas/BottomBar").X > 640);
        Assert.True(TestHost.Find("UICanvas/TopPanel/PlayerName").ActiveInHierarchy);
        Assert.Equal("hen", TestHost.Find("UICanvas/TopPanel/PlayerName").GetComponent<Text>()!.Value);
        PressUi("FarmCanvas/CancelButton/Cancel");
        Assert.False(Builder.IsCanceling);

        Host.Runtime.ScreenSize = new Vector2(540, 960);
        Host.Frames();
        Assert.False(MainScreenLayout.Instance.Layout.Wide);
        Assert.Equal(new RectF(0, 860, 540, 100), Round(Screen("UICanvas/BottomBar")));
        Assert.False(TestHost.Find("UICanvas/TopPanel/PlayerName").ActiveInHierarchy);
        // A press on a bar button after the round trip still reaches it.
        PressUi("UICanvas/BottomBar/BuildMenuButton");
        Assert.True(Builder.IsBuildMenuOpen);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Harvested_eggs_fly_from_their_cell_to_the_egg_counter_where_the_layout_put_it(int w, int h)
    {
        StartBusyFarm(new Vector2(w, h), guest: false);
        var cell = CellAt(0, 0);
        var flights = Flights.Instance!;
        var canvas = flights.GetComponent<Canvas>()!;
        flights.FlyEggs(cell.Transform, 1);
        var egg = flights.Eggs[0];
        var path = new List<Vector2>();
        for (var i = 0; i < 20 && egg.GameObject.ActiveSelf; i++)
        {
            path.Add(canvas.CanvasToScreen(new Vector2(egg.Transform.LocalPosition.X, egg.Transform.LocalPosition.Y)));
            Host.Host.Step();
        }

        var from = Camera.Main!.WorldToScreenPoint(new Vector2(cell.Transform.Position.X, cell.Transform.Position.Y));
        var icon = Screen("UICanvas/TopPanel/Eggs/Icon").Center;
        Assert.True(Vector2.Distance(path[0], from) < 30, $"left from {path[0]}, the cell is at {from}");
        Assert.True(Vector2.Distance(path[^1], icon) < 30, $"ended at {path[^1]}, the counter's egg is at {icon}");
    }

    private static RectF Screen(string path) => TestHost.Find(path).Rect!.ScreenRect;

    private static RectF CellRect(Cell cell)
    {
        var half = 110 * cell.Transform.LossyScale.X;
        var p = cell.Transform.Position;
        var a = Camera.Main!.WorldToScreenPoint(new Vector2(p.X - half, p.Y + half));
        var b = Camera.Main.WorldToScreenPoint(new Vector2(p.X + half, p.Y - half));
        return new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    /// <summary>What the canvases and the immediate interface draw: everything from the first clip on, the world being drawn first and unclipped.</summary>
    private static IEnumerable<DrawCommand> Interface(IReadOnlyList<DrawCommand> commands)
    {
        var first = commands.ToList().FindIndex(c => c.Kind == DrawKind.PushClip);
        return commands.Skip(first).Where(c => c.Kind is DrawKind.Rect or DrawKind.Texture or DrawKind.Text or DrawKind.Triangles && c.Color.A > 0.01f || c.Kind == DrawKind.Triangles);
    }

    private static RectF Bounds(DrawCommand c)
    {
        if (c.Kind != DrawKind.Triangles || c.Vertices is not { Length: > 0 } v) return c.Rect;
        var (min, max) = (v[0].Position, v[0].Position);
        foreach (var p in v)
        {
            min = Vector2.Min(min, p.Position);
            max = Vector2.Max(max, p.Position);
        }
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static bool Inside(RectF a, RectF b, float slack) =>
        b.Width > 0 && a.X >= b.X - slack && a.Y >= b.Y - slack && a.XMax <= b.XMax + slack && a.YMax <= b.YMax + slack;

    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static RectF Inflate(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static RectF Round(RectF r) => new(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));
}
