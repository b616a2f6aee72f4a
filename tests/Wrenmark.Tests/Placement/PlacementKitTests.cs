/*
 * Checks that placed elements land where percentages of their canvas and parent put them, and that
 * slides, alerts, turns and list scrolling move them frame by frame. A typical test builds an
 * inactive canvas with `Canvas`, hangs elements under it with `Element`, sets up the animations,
 * then activates the canvas and steps the host once, so that the first placement sees finished
 * values. Time passes only through the host, whose frames advance the shared fake clock by a tenth
 * of a second, so ten steps make one second. Positions are read back with `Offset`.
 */
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;

namespace Wrenmark.Tests.Placement;

/// <summary>Percent placement and the frame-stepped animations, on a fake clock at ten frames a second.</summary>
public sealed class PlacementKitTests : IDisposable
{
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
    private readonly HeadlessHost _host;
    private readonly GameObject _root;

    /// <summary>
    /// The runtime is made current before the first object is created, because `GameObject` is
    /// given no runtime and has to find it. The host gets the clock's `Advance` so that frames and
    /// clock move together.
    /// </summary>
    public PlacementKitTests()
    {
        var runtime = new Runtime(_clock).MakeCurrent();
        _host = new HeadlessHost(runtime, 0.1f, _clock.Advance);
        _root = new GameObject("Canvas", rect: true);
        GameCanvas.Add(_root);
    }

    /// <summary>
    /// Everything the tests build hangs somewhere below the root, so destroying it takes the
    /// canvases, elements and animations along.
    /// </summary>
    public void Dispose() => EngineObject.Destroy(_root);

    /// <summary>
    /// Returns the canvas inactive: the caller adds its elements first and then activates it, so
    /// nothing is placed from half-set values. The pivot (0, 1) is the top left corner, the origin
    /// that `Offset` measures from.
    /// </summary>
    private PlaceCanvas Canvas(float width, float height, bool rotation)
    {
        var go = new GameObject("PlaceCanvas", _root.Transform, rect: true);
        go.Rect!.Pivot = new Vector2(0, 1);
        go.Rect.Size = new Vector2(width, height);
        go.SetActive(false);
        var canvas = go.AddComponent<PlaceCanvas>();
        canvas.AllowScreenRotation = rotation;
        return canvas;
    }

    /// <summary>
    /// The numbers are percentages: left offset, top offset, width, height. Without `portrait` the
    /// element uses them on a tall canvas too, as the inner element of the first test does.
    /// </summary>
    private static PlaceUIElement Element(Component parent, float h, float v, float hs, float vs, (float, float, float, float)? portrait = null)
    {
        var go = new GameObject("Element", parent.Transform, rect: true);
        var e = go.AddComponent<PlaceUIElement>();
        (e.horizontalPosition, e.verticalPosition, e.horizontalSize, e.verticalSize) = (h, v, hs, vs);
        if (portrait is { } p)
        {
            e.AllowPortrait = true;
            (e.portraitHorizontalPosition, e.portraitVerticalPosition, e.portraitHorizontalSize, e.portraitVerticalSize) = p;
        }
        return e;
    }

    /// <summary>
    /// World y grows upwards but vertical percentages count downwards, so y is subtracted the other
    /// way round: a pivot 200 below the canvas's top gives +200.
    /// </summary>
    private static Vector2 Offset(PlaceUIElement e, PlaceCanvas c)
    {
        var (at, origin) = (PlaceUIElement.WorldPivot(e.Transform), PlaceUIElement.WorldPivot(c.Transform));
        return new(at.X - origin.X, origin.Y - at.Y);
    }

    /// <summary>
    /// For 2000 x 1000 the outer element is 1000 x 500 at (200, 200). The inner one is half as wide
    /// and just as high, 500 x 500; its 10 percent offsets are taken of the canvas and added to the
    /// outer's, giving (400, 300). In the portrait row the outer becomes 800 x 800 at (50, 100).
    /// </summary>
    [Theory]
    [InlineData(2000, 1000, true, false)]   // landscape screen: landscape values
    [InlineData(1000, 2000, true, true)]    // portrait screen with rotation: portrait values
    [InlineData(1000, 2000, false, false)]  // portrait screen, rotation off: counts as landscape
    [InlineData(1000, 1000, true, false)]   // square screen: landscape
    public void Places_in_percent_of_the_canvas_and_the_parent(float width, float height, bool rotation, bool portraitUsed)
    {
        var canvas = Canvas(width, height, rotation);
        var outer = Element(canvas, 10, 20, 50, 50, (5, 5, 80, 40));
        var inner = Element(outer, 10, 10, 50, 100);
        canvas.GameObject.SetActive(true);
        _host.Step();

        var (h, v, hs, vs) = portraitUsed ? (5f, 5f, 80f, 40f) : (10f, 20f, 50f, 50f);
        Assert.Equal(new Vector2(width * hs / 100, height * vs / 100), outer.rectTransform!.Size);
        Assert.Equal(new Vector2(width * h / 100, height * v / 100), Offset(outer, canvas));
        // Sizes follow the parent, offsets the canvas.
        Assert.Equal(new Vector2(outer.Width / 2, outer.Height), inner.rectTransform!.Size);
        Assert.Equal(new Vector2(width * (h + 10) / 100, height * (v + 10) / 100), Offset(inner, canvas));
        // The placed rectangle starts at the canvas's top left corner plus the offset.
        var corners = outer.rectTransform.WorldCorners();
        Assert.Equal(PlaceUIElement.WorldPivot(canvas.Transform) + new Vector2(width * h / 100, -height * v / 100), corners[1]);
    }

    [Fact]
    public void Re_places_for_one_second_after_a_change_and_a_forced_refresh_restarts_the_second()
    {
        var canvas = Canvas(1000, 2000, false);
        var e = Element(canvas, 10, 10, 50, 50);
        canvas.GameObject.SetActive(true);
        _host.Step();
        Assert.Equal(500, e.Width);

        // Changes the value, steps one frame and tells whether the element went there; false means
        // that re-placing had stopped.
        bool Follows(float h)
        {
            e.horizontalPosition = h;
            _host.Step();
            return MathF.Abs(Offset(e, canvas).X - canvas.rectTransform!.Size.X * h / 100) < 0.01f;
        }

        _host.Step(12);
        Assert.False(Follows(30));
        canvas.rectTransform!.Size = new Vector2(1200, 2000);
        Assert.True(Follows(40));
        _host.Step(5);
        // Comes 6 frames after the resize. The 7 steps that follow reach frame 13, beyond the
        // resize's own second, so the move to 240 below can come only from the refresh.
        PlaceCanvas.ForceRefresh();
        _host.Step(7);
        // Still inside the second that the forced refresh started.
        Assert.True(MathF.Abs(Offset(e, canvas).X - 1200 * 0.4f) < 0.01f);
        e.horizontalPosition = 20;
        _host.Step();
        Assert.Equal(240, Offset(e, canvas).X, 2);
        // Brings the count to 13 frames after the refresh, so the value 60 is ignored and the
        // element stays at 240 instead of going to 720.
        _host.Step(5);
        e.horizontalPosition = 60;
        _host.Step();
        Assert.Equal(240, Offset(e, canvas).X, 2);
    }

    /// <summary>
    /// The error is raised inside `AddComponent`, so the listener must be attached before it.
    /// `Place` on the dropped element must then return without throwing, although it has no parent
    /// to measure against.
    /// </summary>
    [Fact]
    public void An_element_without_a_placed_ancestor_is_logged_and_dropped()
    {
        var errors = new List<string>();
        Action<LogMessage> onLog = m => { if (m.Level == LogLevel.Error) errors.Add(m.Message); };
        Log.MessageReceived.Add(onLog);
        var orphan = new GameObject("Orphan", _root.Transform, rect: true).AddComponent<PlaceUIElement>();
        Log.MessageReceived.Remove(onLog);
        Assert.Contains("No UIElement component has been found in any parent of Orphan.", errors);
        orphan.Place();
        Assert.Null(orphan.parent);
    }

    /// <summary>
    /// A slide has 1000 / speed steps and takes the first inside `Launch`, so the frames to wait
    /// are one fewer: speed 10 gives 100 steps and 99 frames, speed 500 gives 2 and 1. From 1000 up
    /// it is finished before any frame passes.
    /// </summary>
    [Theory]
    [InlineData(1000, 0, 0f, 0f)]
    [InlineData(2000, 0, 0f, 0f)]
    [InlineData(500, 1, 0f, 0f)]
    [InlineData(10, 99, 0f, 0f)]
    [InlineData(10, 99, 80f, 60f)]
    [InlineData(1, 999, 0f, 0f)]
    public void A_slide_takes_a_thousand_by_speed_steps_towards_the_destination_and_ends_on_it(int speed, int movingFrames, float fromH, float fromV)
    {
        var canvas = Canvas(1000, 1000, false);
        var e = Element(canvas, fromH, fromV, 10, 10);
        var slide = e.GameObject.AddComponent<UIAnimation_Place>();
        (slide.ElementToMove, slide.Speed, slide.HorizontalDestination, slide.VerticalDestination) = (e, speed, 50, 20);
        canvas.GameObject.SetActive(true);
        _host.Step();

        var run = slide.Launch();
        var frames = 0;
        var (leftH, leftV) = (Math.Abs(50 - fromH), Math.Abs(20 - fromV));
        // The cap keeps a slide that never finishes from hanging the run; the frame count below
        // then fails instead.
        while (!run.IsDone && frames < 2000)
        {
            // Each step closes the distance on both axes, never past the destination.
            var (h, v) = (Math.Abs(50 - e.horizontalPosition), Math.Abs(20 - e.verticalPosition));
            Assert.True(h <= leftH + 1e-3f && v <= leftV + 1e-3f, $"frame {frames}: moved away, at ({e.horizontalPosition}, {e.verticalPosition})");
            Assert.True(e.horizontalPosition >= Math.Min(fromH, 50) - 1e-3f && e.horizontalPosition <= Math.Max(fromH, 50) + 1e-3f, $"frame {frames}: past the destination");
            (leftH, leftV) = (h, v);
            _host.Step();
            frames++;
        }
        Assert.Equal(movingFrames, frames);
        Assert.Equal((50f, 20f), (e.horizontalPosition, e.verticalPosition));
        Assert.Equal(new Vector2(500, 200), Offset(e, canvas));
        // `leftH` is the distance seen before the last step. With a single moving frame half the
        // way may still be left there, so that row is exempt.
        if (movingFrames > 1) Assert.True(leftH < Math.Abs(50 - fromH) / 2, "the slide stood still and then snapped");
    }

    /// <summary>
    /// Both alerts move the same panel in one step: `show` to 2 and `hide`, launched when the
    /// message time is up, back to -20. A second `Show` must make the first one's pending hide
    /// ineffective, or the newer message would vanish early.
    /// </summary>
    [Fact]
    public void A_newer_alert_takes_the_panel_over_and_is_hidden_after_its_own_time()
    {
        var canvas = Canvas(1000, 1000, false);
        var panel = Element(canvas, 0, -20, 100, 10);
        var text = new GameObject("Text", panel.Transform, rect: true).AddComponent<Text>();
        var show = panel.GameObject.AddComponent<UIAnimation_Alert>();
        var hide = panel.GameObject.AddComponent<UIAnimation_Alert>();
        (show.ElementToMove, show.Speed, show.VerticalDestination, show.MessageField, show.HideAnimation) = (panel, 1000, 2, text, hide);
        (hide.ElementToMove, hide.Speed, hide.VerticalDestination, hide.MessageField) = (panel, 1000, -20, text);
        // Once the panel is in, what follows it starts; the hide's own follow-ups run when it is out.
        var badge = Element(canvas, 0, 0, 10, 10);
        var next = badge.GameObject.AddComponent<UIAnimation_Place>();
        (next.ElementToMove, next.Speed, next.HorizontalDestination) = (badge, 1000, 30);
        show.AnimationToLaunchWhenFinish = [next];
        var hidden = badge.GameObject.AddComponent<UIAnimation_Place>();
        (hidden.ElementToMove, hidden.Speed, hidden.VerticalDestination) = (badge, 1000, 40);
        hide.AnimationToLaunchWhenFinish = [hidden];
        canvas.GameObject.SetActive(true);
        _host.Step();

        show.Show("first", 5);
        Assert.Equal(2, panel.verticalPosition);
        _host.Step();
        Assert.Equal((30, 0), (badge.horizontalPosition, badge.verticalPosition));
        _host.RunSeconds(2);
        show.Show("second", 150);   // out of range: keeps five seconds
        Assert.Equal(5, show.MessageDuration);
        show.Show("second", -1);
        Assert.Equal("second", text.Value);
        // About 6.1 seconds after the first message and 4 after the second: the first one's five
        // seconds are over, the second's are not.
        _host.RunSeconds(4);
        Assert.Equal(2, panel.verticalPosition);   // the first run's hide did nothing
        _host.RunSeconds(1.2);
        Assert.Equal(-20, panel.verticalPosition);
        Assert.Equal("", text.Value);
        Assert.Equal(40, badge.verticalPosition);
    }

    /// <summary>
    /// The turn is its own follow-up, so it repeats until `Stop`, which doesn't break off the turn
    /// in progress but keeps the next from starting. The turn shows in the horizontal scale, which
    /// is back at 1 when it ends.
    /// </summary>
    [Fact]
    public void A_turn_takes_about_3600_frames_and_a_stop_lets_it_finish_unrotated()
    {
        var canvas = Canvas(1000, 1000, false);
        var e = Element(canvas, 0, 0, 10, 10);
        var turn = e.GameObject.AddComponent<UIAnimation_Rotate>();
        turn.ElementToRotate = e.Transform;
        turn.AnimationToLaunchWhenFinish = [turn];
        canvas.GameObject.SetActive(true);
        _host.Step();

        turn.Launch();
        _host.Step(3599);
        Assert.True(turn.currentlyLaunched);
        _host.Step(3);
        Assert.True(turn.currentlyLaunched);   // started again by its own follow-up
        _host.Step(1000);
        Assert.NotEqual(1f, e.Transform.LocalScale.X);
        turn.Stop();
        // With the 1000 frames before the stop this exceeds the second turn's 3600, so it has run
        // out.
        _host.Step(2700);
        Assert.False(turn.currentlyLaunched);
        Assert.Equal(1f, e.Transform.LocalScale.X);
    }

    /// <summary>
    /// Speed 100 makes ten steps, so the first slide arrives within ten frames; its `Duration` of 1
    /// then holds the second back for ten more. The later 20 frames cover that wait and the second
    /// slide.
    /// </summary>
    [Fact]
    public void The_animator_plays_its_animations_one_after_the_other()
    {
        var canvas = Canvas(1000, 1000, false);
        var a = Element(canvas, 0, 0, 10, 10);
        var b = Element(canvas, 0, 0, 10, 10);
        var first = a.GameObject.AddComponent<UIAnimation_Place>();
        (first.ElementToMove, first.Speed, first.HorizontalDestination, first.Duration) = (a, 100, 50, 1);
        var second = b.GameObject.AddComponent<UIAnimation_Place>();
        (second.ElementToMove, second.Speed, second.HorizontalDestination) = (b, 100, 50);
        var animator = canvas.GameObject.AddComponent<UIAnimator>();
        animator.Animations = [first, second];
        canvas.GameObject.SetActive(true);
        _host.Step();

        animator.OneAfterTheOther();
        _host.Step(10);
        Assert.Equal(50, a.horizontalPosition);
        Assert.Equal(0, b.horizontalPosition);   // the first one still waits its second
        _host.Step(20);
        Assert.Equal(50, b.horizontalPosition);
    }

    /// <summary>
    /// The frame is 10 percent of 1000, so 100 high. Five rows take 5 * 30 + 4 * 10 = 190, which
    /// leaves 190 - 100 = 90 to scroll. Two rows take 70, and the scroller keeps the height of 50
    /// it was given.
    /// </summary>
    [Theory]
    [InlineData(5, true)]   // 5 rows of 30, 10 apart: 190 high in a 100 high frame
    [InlineData(2, false)]  // 70 high: fits, nothing to scroll
    public void The_list_scroller_moves_both_lists_with_the_scroll_view(int rows, bool scrolls)
    {
        var canvas = Canvas(1000, 1000, false);
        var frame = Element(canvas, 10, 10, 50, 10);
        var left = Element(frame, 0, 0, 50, 100);
        var right = Element(frame, 25, 0, 50, 100);
        var layout = left.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10;
        for (var i = 0; i < rows; i++) new GameObject("Row", left.Transform, rect: true).Rect!.Size = new Vector2(100, 30);
        var scrollerGo = new GameObject("Scroller", frame.Transform, rect: true);
        scrollerGo.Rect!.Size = new Vector2(20, 50);
        var view = frame.GameObject.AddComponent<ScrollRect>();
        (view.Content, view.Movement) = (scrollerGo.Rect, ScrollRect.MovementType.Clamped);
        var scroller = frame.GameObject.AddComponent<AchievementsListScroller>();
        (scroller.Scroller, scroller.ListLeft, scroller.ListRight, scroller.ListLeftLayoutGroup, scroller.ScrollBar) =
            (scrollerGo.Rect, left, right, layout, view);
        canvas.GameObject.SetActive(true);
        _host.Step();
        _host.Step();

        var before = (Offset(left, canvas).Y, Offset(right, canvas).Y);
        Assert.Equal(100, before.Item1);
        Assert.Equal(scrolls ? 190 : 50, scrollerGo.Rect.Size.Y);
        if (!scrolls) return;
        Assert.Equal(before.Item1, before.Item2);
        var top = PlaceUIElement.WorldPivot(scrollerGo.Transform).Y;
        view.VerticalNormalizedPosition = 0;
        var moved = PlaceUIElement.WorldPivot(scrollerGo.Transform).Y - top;
        Assert.Equal(90, moved, 3);
        _host.Step();
        _host.Step();
        // The content rose by 90 and offsets count downwards, so both lists go from 100 to 10. The
        // right list has no rows of its own and follows all the same.
        Assert.Equal(before.Item1 - moved, Offset(left, canvas).Y, 3);
        Assert.Equal(before.Item2 - moved, Offset(right, canvas).Y, 3);
    }
}
