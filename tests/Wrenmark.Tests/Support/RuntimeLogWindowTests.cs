/*
 * Exercises the log window alone on a headless host: its toggle, keys, colours, collapsing,
 * scrolling, frame rate reading and limits on a long list. Each test fills the log by HandleLog or
 * the platform log, opens the window, and sends clicks or keys through the host. What the player
 * would see is read from the draw commands of the latest frame, so a change shows in the helpers
 * only after a step. The fake clock advances with the frames, which makes the frame rates exact.
 */
using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Platform;
using Log = Wrenmark.Engine.Platform.Log;

namespace Wrenmark.Tests.Support;

/// <summary>The log window on its own, headless, driven through the pointer and keys as a tester would.</summary>
public sealed class RuntimeLogWindowTests : IDisposable
{
    private readonly FakeTimeProvider _clock = new();
    private readonly Runtime _runtime;
    private readonly HeadlessHost _host;
    private readonly RuntimeLogWindow _window;

    public RuntimeLogWindowTests()
    {
        // The runtime has to be current before the window's object is created, because the
        // GameObject constructor is not told which runtime to use.
        _runtime = new Runtime(_clock).MakeCurrent();
        _runtime.ScreenSize = new Vector2(540, 960);
        _host = new HeadlessHost(_runtime, 1f / 60, _clock.Advance);
        Log.WriteToStderr = false;
        _window = new GameObject("RuntimeLogWindow").AddComponent<RuntimeLogWindow>();
        // The toggle is on for all tests here unless one switches it off itself.
        _window.ShowToggle = true;
    }

    public void Dispose()
    {
        // Leaves its runtime's log event.
        EngineObject.Destroy(_window.GameObject);
        // Destroy is followed by one frame in which the runtime can carry it out.
        _host.Step();
    }

    /// <summary>
    /// Reads the host's draw commands anew at each use, so the same expression gives different
    /// texts before and after a step.
    /// </summary>
    private IEnumerable<DrawCommand> Texts => _host.Draw.Commands.Where(c => c.Kind == DrawKind.Text);
    /// <summary>
    /// First throws when the text is not drawn, so fetching a text also asserts that it is on
    /// screen.
    /// </summary>
    private DrawCommand Text(string text) => Texts.First(c => c.Text == text);
    /// <summary>
    /// Keeps the order of drawing, which the tests rely on when they take the first or last row.
    /// </summary>
    private List<string> Shown(string prefix) => Texts.Select(c => c.Text!).Where(t => t.StartsWith(prefix, StringComparison.Ordinal)).ToList();
    /// <summary>
    /// Aims at the label's rectangle in the last drawn frame, so the window must be open and drawn
    /// before a press.
    /// </summary>
    private void Press(string label) => _host.Click(Centre(Text(label).Rect));
    private static Vector2 Centre(RectF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    private void Open()
    {
        _window.isLogWindowOpenned = true;
        _host.Step(2);
    }

    /// <summary>
    /// The toggle is a twentieth of the screen's height wide and half as high, lies at 11% of the
    /// height, and leaves an eightieth of the width free at the right. For 540 by 960 that is 48 by
    /// 24 at y 105.6, with x = 540 - 6.75 - 48 = 485.25. The font is 3% of the height, rounded:
    /// 28.8 becomes 29.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 485.25f, 105.6f, 48f, 24f, 29, 14)]
    [InlineData(1920, 1080, 1842f, 118.8f, 54f, 27f, 32, 16)]
    [InlineData(1080, 1920, 970.5f, 211.2f, 96f, 48f, 58, 29)]
    public void The_toggle_and_the_fonts_follow_the_screen(int width, int height, float x, float y, float w, float h, int font, int title)
    {
        _runtime.ScreenSize = new Vector2(width, height);
        Open();

        var toggle = _window.ToggleRect;
        Assert.Equal(new[] { x, y, w, h }, new[] { toggle.X, toggle.Y, toggle.Width, toggle.Height }, new ToleranceComparer(0.01f));
        Assert.Equal(font, _window.fontSize);
        Assert.Equal(font, Text("Clear").FontSize);
        Assert.Equal(title, Texts.First(c => c.Text!.StartsWith("log. fps = ", StringComparison.Ordinal)).FontSize);
    }

    [Fact]
    public void F10_and_the_toggle_open_and_close_the_window_Escape_closes_it_and_F12_is_left_alone()
    {
        _host.Step();
        // Single also proves that a closed window draws no other text than the toggle's.
        Assert.Equal("+", Texts.Single().Text);

        // F12 is the window library's screenshot key; Escape only ever closes.
        foreach (var (key, open) in new[] { (Key.F12, false), (Key.Escape, false), (Key.F10, true), (Key.F10, false), (Key.F10, true), (Key.Escape, false), (Key.F10, true) })
        {
            _host.PressKey(key);
            // The key is part of both tuples only so that a failure names it. The last pair leaves
            // the window open for the checks that follow.
            Assert.Equal((key, open), (key, _window.isLogWindowOpenned));
        }
        _host.Step();
        Assert.Equal("-", Text("-").Text);
        Assert.Contains(Texts, c => c.Text == "Clear");

        _host.Click(Centre(_window.ToggleRect));
        _host.Step();
        Assert.False(_window.isLogWindowOpenned);
        Assert.Equal("+", Texts.Single().Text);
    }

    [Fact]
    public void Without_the_setting_there_is_no_toggle_to_press_and_the_open_window_can_still_be_closed_with_the_pointer()
    {
        _window.ShowToggle = false;
        _host.Step();
        Assert.Empty(Texts);
        // ToggleRect still gives a place while the toggle is hidden, so the press can aim at it
        // and must find nothing.
        _host.Click(Centre(_window.ToggleRect));
        _host.Step();
        Assert.False(_window.isLogWindowOpenned);

        _host.PressKey(Key.F10);
        _host.Step();
        Assert.True(_window.isLogWindowOpenned);
        // An open window draws its "-" even without the setting.
        _host.Click(Centre(Text("-").Rect));
        _host.Step();
        Assert.False(_window.isLogWindowOpenned);
        Assert.Empty(Texts);
    }

    [Fact]
    public void Disabled_it_draws_nothing_and_rests_the_frame_rate_but_keeps_capturing()
    {
        Open();
        _host.Step(40);
        _window.EnableLogWindow(false);
        // Forty frames at 20 a second pass while disabled. The title must still read 60.00 once
        // enabled again, which shows that those frames were not measured.
        _host.FrameSeconds = 1f / 20;
        Log.Info("while disabled");
        _host.Step(40);
        Assert.Empty(Texts);
        // The entry is stored at once although nothing is drawn; it appears in the list after the
        // window is enabled.
        Assert.Equal("while disabled", _window.logs[^1].message);

        _window.EnableLogWindow(true);
        _host.Step();
        Assert.Contains("log. fps = 60.00", Texts.Select(c => c.Text));
        Assert.Single(Shown("while disabled"));
    }

    [Fact]
    public void Entries_show_in_their_level_colour_and_a_tint_wins()
    {
        _window.HandleLog("an error", "at Farm.Harvest()\nat Farm.Update()", LogLevel.Error);
        _window.HandleLog("an assertion", "", LogLevel.Assertion);
        _window.HandleLog("a warning", "", LogLevel.Warning);
        _window.HandleLog("some news", "", LogLevel.Information);
        _window.HandleLog("an exception", "", LogLevel.Exception);
        // Through the platform log, as every other part of the game writes.
        Log.Info("a cyan line", Color.Cyan);
        Open();

        Assert.Equal(Color.Red, Text("an error").Color);
        // The first line of the stack trace is drawn as a text of its own and takes the colour of
        // its entry.
        Assert.Equal(Color.Red, Text("at Farm.Harvest()").Color);
        Assert.Equal(Color.White, Text("an assertion").Color);
        // These fractions are 255, 235 and 4 out of 255.
        Assert.Equal(new Color(1, 0.92156863f, 0.015686275f), Text("a warning").Color);
        Assert.Equal(Color.White, Text("some news").Color);
        Assert.Equal(Color.Red, Text("an exception").Color);
        // An information entry would be white, as "some news" is; the colour passed to Log.Info
        // takes its place.
        Assert.Equal(Color.Cyan, Text("a cyan line").Color);
        // The controls are white again after the list.
        Assert.Equal(Color.White, Text("Clear").Color);
    }

    /// <summary>
    /// Only neighbours are compared, so A, B, A stays whole, while A, A, B, B, A shrinks to A, B,
    /// A.
    /// </summary>
    [Theory]
    [InlineData(new[] { "A", "A", "A" }, new[] { "A" })]
    [InlineData(new[] { "A", "B", "A" }, new[] { "A", "B", "A" })]
    [InlineData(new[] { "A", "A", "B", "B", "A" }, new[] { "A", "B", "A" })]
    public void Collapse_hides_a_message_equal_to_the_one_just_before_it(string[] messages, string[] collapsed)
    {
        foreach (var m in messages) _window.HandleLog("msg " + m, "", LogLevel.Information);
        Open();
        Assert.Equal(messages.Select(m => "msg " + m), Shown("msg "));

        Press("Collapse");
        _host.Step();
        Assert.True(_window.collapse);
        Assert.Equal(collapsed.Select(m => "msg " + m), Shown("msg "));

        Press("Collapse");
        _host.Step();
        // Every row comes back, so collapsing hides entries without removing them from the log.
        Assert.Equal(messages.Length, Shown("msg ").Count);

        // The row's empty middle, between the toggle and the scroll buttons, turns nothing.
        var (label, up) = (Text("Collapse").Rect, Text("Up").Rect);
        _host.Click(new Vector2((label.XMax + up.X) / 2, label.Y + label.Height / 2));
        _host.Step();
        Assert.False(_window.collapse);
    }

    [Fact]
    public void Up_accelerates_to_the_largest_step_and_Down_keeps_it()
    {
        // The ten presses travel about 1,172 in all, so the list must be long enough for none of
        // them to be cut short at the top.
        for (var i = 0; i < 400; i++) _window.HandleLog("line " + i, "", LogLevel.Information);
        Open();

        var moves = new List<float>();
        for (var press = 0; press < 10; press++)
        {
            var before = _window.scroll.Y;
            Press("Up");
            // Up lowers scroll.Y, so the difference is taken this way round to be positive.
            moves.Add(before - _window.scroll.Y);
        }
        // Each step is 1.4 times the last, starting from 21, until 221.37 would grow to 309.9 and
        // is held at 225.
        Assert.Equal([21f, 29.4f, 41.16f, 57.62f, 80.67f, 112.94f, 158.12f, 221.37f, 225f, 225f], moves, new ToleranceComparer(0.01f));

        var at = _window.scroll.Y;
        Press("Down");
        // Down starts with the step Up had reached, not with 21 again.
        Assert.Equal(225f, _window.scroll.Y - at, 0.01f);
    }

    [Fact]
    public void Clear_empties_the_list()
    {
        _window.HandleLog("old news", "", LogLevel.Information);
        Open();
        Press("Clear");
        _host.Step();

        Assert.Empty(_window.logs);
        Assert.Empty(Shown("old news"));
        _window.HandleLog("fresh", "", LogLevel.Information);
        _host.Step();
        // A cleared window still takes and shows new entries.
        Assert.Single(Shown("fresh"));
    }

    [Fact]
    public void The_title_reads_the_frame_rate_and_stays_a_number_when_time_stands_still()
    {
        Open();
        _host.Step(40);
        Assert.Contains("log. fps = 60.00", Texts.Select(c => c.Text));

        // A paused game, and frames of no length, as a settle steps.
        _runtime.Time.TimeScale = 0;
        _host.FrameSeconds = 1f / 30;
        for (var i = 0; i < 40; i++)
        {
            _host.Step();
            // The empty frames must not count. Forty frames of a thirtieth last 1.33 seconds and
            // give 30.00; counting the forty empty ones too would give 60. With the time scale at
            // 0, the reading also has to come from unscaled time.
            _host.StepFrame(0);
        }
        Assert.Contains("log. fps = 30.00", Texts.Select(c => c.Text));
    }

    [Fact]
    public void A_hundred_thousand_entries_cost_only_the_rows_in_view()
    {
        // The limit lies above the number of entries, so none is dropped and the indices below
        // match the entry numbers.
        _window.MaxEntries = 200_000;
        for (var i = 0; i < 100_000; i++) _window.HandleLog("entry " + i.ToString(CultureInfo.InvariantCulture), "", LogLevel.Information);
        Open();

        // Resting at the end, the newest entries show.
        Assert.Equal("entry 99999", Shown("entry ")[^1]);
        Assert.InRange(_window.RowsDrawn, 5, 40);
        Assert.InRange(_host.Draw.Commands.Count, 10, 120);

        // Halfway down the list lies the middle entry, found without laying out those above it.
        _window.scroll = new Vector2(0, (float)(_window.ListHeight / 2));
        _host.Step();
        Assert.Equal("entry 50000", Shown("entry ")[0]);
        Assert.InRange(_window.RowsDrawn, 5, 40);
    }

    [Fact]
    public void Dropping_the_oldest_keeps_the_rows_in_view_where_they_are()
    {
        // The list is filled exactly to its limit, so each later entry pushes out the oldest.
        _window.MaxEntries = 1000;
        for (var i = 0; i < 1000; i++) _window.HandleLog("entry " + i, "", LogLevel.Information);
        Open();
        _window.scroll = new Vector2(0, (float)(_window.ListHeight / 2));
        _host.Step();
        var first = Shown("entry ")[0];

        for (var i = 1000; i < 1010; i++) _window.HandleLog("entry " + i, "", LogLevel.Information);
        _host.Step();

        Assert.Equal(1000, _window.logs.Count);
        Assert.Equal("entry 10", _window.logs[0].message);
        // Ten rows have left above the view, so the scroll position must move up by their height;
        // left as it was, it would show a row ten entries later.
        Assert.Equal(first, Shown("entry ")[0]);
    }

    [Fact]
    public void A_second_runtime_in_the_process_keeps_its_messages_to_its_own_window()
    {
        var other = new Runtime(_clock).MakeCurrent();
        // Set again now that the other runtime is current.
        Log.WriteToStderr = false;
        var otherWindow = new GameObject("RuntimeLogWindow").AddComponent<RuntimeLogWindow>();
        Log.Info("in the other");
        // Logged on a thread of its own (not a pool task, which may run on the main thread itself), and
        // handed over while the other runtime is the current one.
        _runtime.MakeCurrent();
        Log.Info("in this one");
        // The worker names no runtime itself; its warning must still reach the window of the
        // runtime that was current when it was started.
        var worker = new Thread(() => Log.Warning("from this one's worker"));
        worker.Start();
        worker.Join();
        other.MakeCurrent();
        _host.Step();

        // Only the last two are compared, so anything this window captured earlier does not
        // matter.
        Assert.Equal(["in this one", "from this one's worker"], _window.logs.Select(l => l.message).TakeLast(2));
        Assert.DoesNotContain(_window.logs, l => l.message == "in the other");
        Assert.Equal(["in the other"], otherWindow.logs.Select(l => l.message));
        EngineObject.Destroy(otherWindow.GameObject);
        // The other runtime needs a host of its own to step the frame that completes the
        // destruction; afterwards the first one is made current again for Dispose.
        new HeadlessHost(other).Step();
        _runtime.MakeCurrent();
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, and no hash of
        /// the value itself could promise that, so it is constant.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
