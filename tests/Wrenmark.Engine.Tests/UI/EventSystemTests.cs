/*
 * Checks which interface objects a pointer position hits, and which handlers or components then
 * receive the press, drag or key. Each test builds its objects, feeds pointer or key state through
 * Host, steps frames, and reads the outcome from EventSystem.Current or from small recording
 * components. The window is 540 × 960 pixels unless a test widens it, while boxes are sized in
 * units of a 1080 × 1920 reference. Two canvas units therefore make one pixel, which the pixel
 * offsets below rely on.
 */
using System.Numerics;
using Wrenmark.Engine.UI;

namespace Wrenmark.Engine.Tests.UI;

public sealed class EventSystemTests : UiTest
{
    /// <summary>
    /// Writes a word per callback into one shared list, so a test can check the order between
    /// different kinds of handler and not just how often each ran.
    /// </summary>
    private sealed class Journal : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add("drag");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    [Fact]
    public void Raycast_returns_topmost_first_across_sort_orders_and_hierarchy()
    {
        // Popup is on the canvas with the higher order, so it comes before everything on Low.
        // Within Low a child beats its parent and a later sibling beats an earlier branch, hence
        // Sibling, Front, Back. The last two boxes cover the same pixel but drop out, one through
        // RaycastTarget and the other by being inactive.
        var low = MakeCanvas("Low", order: 0);
        var high = MakeCanvas("High", order: 3);
        var back = ImageBox(low, "Back", Vector2.Zero, new Vector2(400, 400));
        var front = ImageBox(back, "Front", Vector2.Zero, new Vector2(100, 100));
        var sibling = ImageBox(low, "Sibling", Vector2.Zero, new Vector2(200, 200));
        var popup = ImageBox(high, "Popup", Vector2.Zero, new Vector2(300, 300));
        ImageBox(high, "Invisible", Vector2.Zero, new Vector2(300, 300)).RaycastTarget = false;
        ImageBox(high, "Hidden", Vector2.Zero, new Vector2(300, 300)).GameObject.SetActive(false);

        var hits = EventSystem.Current.RaycastAll(new Vector2(270, 480));

        Assert.Equal(["Popup", "Sibling", "Front", "Back"], hits.Select(h => h.GameObject.Name));
        Assert.Equal(Vector2.Zero, hits[0].CanvasPosition);
        // 90 pixels are 180 canvas units from the centre: inside Back's half-width of 200, but
        // outside Popup's 150, Sibling's 100 and Front's 50.
        Assert.Equal(["Back"], EventSystem.Current.RaycastAll(new Vector2(270 + 90, 480)).Select(h => h.GameObject.Name));

        Host.Input.PointerPosition = new Vector2(270, 480);
        Assert.True(EventSystem.Current.IsPointerOverGameObject());
        Host.Input.PointerPosition = new Vector2(5, 5);
        Assert.False(EventSystem.Current.IsPointerOverGameObject());
        _ = (front, sibling, popup);
    }

    [Fact]
    public void A_mask_clips_hits_to_its_rectangle_and_the_letterbox_takes_nothing()
    {
        // Here the height sets the scale of 0.5, so the canvas is 540 pixels wide and spans x 270
        // to 810, with an empty bar on either side.
        Runtime.ScreenSize = new Vector2(1080, 960);
        var canvas = MakeCanvas();
        ImageBox(canvas, "Full", Vector2.Zero, new Vector2(1080, 1920));
        var view = Box(canvas, "View", Vector2.Zero, new Vector2(200, 200));
        view.AddComponent<RectMask>();
        ImageBox(view.GetComponent<RectMask>()!, "Wide", Vector2.Zero, new Vector2(1000, 100));

        Assert.Equal(["Wide", "Full"], EventSystem.Current.RaycastAll(new Vector2(540, 480)).Select(h => h.GameObject.Name));
        // 200 pixels are 400 units: still inside Wide, which reaches 500 from the centre, but
        // outside the mask, which reaches 100.
        Assert.Equal(["Full"], EventSystem.Current.RaycastAll(new Vector2(540 + 200, 480)).Select(h => h.GameObject.Name));
        Assert.Empty(EventSystem.Current.RaycastAll(new Vector2(100, 480)));
    }

    [Fact]
    public void Events_go_to_the_nearest_handler_up_the_tree_and_a_click_needs_down_and_up_on_it()
    {
        var canvas = MakeCanvas();
        var a = ImageBox(canvas, "A", new Vector2(-200, 0), new Vector2(200, 200));
        var journal = a.GameObject.AddComponent<Journal>();
        var label = ImageBox(a, "Label", Vector2.Zero, new Vector2(50, 50));
        var b = ImageBox(canvas, "B", new Vector2(200, 0), new Vector2(200, 200));

        // Label has no handler of its own, so its events climb to the Journal on A.
        Host.Click(Centre(label));
        Assert.Equal(["down", "up", "click"], journal.Events);

        journal.Events.Clear();
        Host.Input.SetPointer(Centre(a), true);
        Host.Step();
        Host.Input.SetPointer(Centre(b), false);
        Host.Step();
        // The pointer travels 200 pixels from A to B, which can also count as a drag, so single
        // entries are checked and not the whole list.
        Assert.Equal("down", journal.Events[0]);
        Assert.Contains("up", journal.Events);
        Assert.DoesNotContain("click", journal.Events);
    }

    [Fact]
    public void A_drag_starts_past_the_threshold_and_ends_on_release()
    {
        var canvas = MakeCanvas();
        var a = ImageBox(canvas, "A", Vector2.Zero, new Vector2(400, 400));
        var journal = a.GameObject.AddComponent<Journal>();
        var start = Centre(a);

        // A move of 4 pixels stays a click. The 40 pixels further down go in four steps of 10, so
        // the first step already passes the threshold and gives both "begin" and a "drag".
        Drag(start, start + new Vector2(0, 4), steps: 2);
        Assert.Equal(["down", "up", "click"], journal.Events);

        journal.Events.Clear();
        Drag(start, start + new Vector2(0, 40), steps: 4);
        // The dragged object was also pressed, so its click still counts.
        Assert.Equal(["down", "begin", "drag", "drag", "drag", "drag", "up", "click", "end"], journal.Events);
    }

    [Fact]
    public void A_press_on_nothing_or_in_a_bar_reaches_no_handler()
    {
        Runtime.ScreenSize = new Vector2(1080, 960);
        var canvas = MakeCanvas();
        var full = ImageBox(canvas, "Full", Vector2.Zero, new Vector2(1080, 1920));
        var journal = full.GameObject.AddComponent<Journal>();

        Host.Click(new Vector2(100, 480));
        Assert.Empty(journal.Events);
        Host.Click(new Vector2(540, 480));
        Assert.Contains("click", journal.Events);
    }

    private sealed class DebugPanel : Gui.GuiBehaviour
    {
        public int Presses;
        protected internal override void OnGui()
        {
            if (Gui.Gui.Button(new RectF(0, 0, 540, 200), "Clear")) Presses++;
        }
    }

    private sealed class EscapeTaker : Gui.GuiBehaviour
    {
        protected internal override void OnGui() { }

        protected internal override void OnInput(Hosting.InputState input) => input.Consume(Hosting.Key.Escape);
    }

    private sealed class EscapeWatcher : Component
    {
        public int Escapes;

        protected internal override void Update()
        {
            // Read in Update, so a key that was consumed earlier in the frame is not counted.
            if (Runtime.Current.Input.IsPressed(Hosting.Key.Escape)) Escapes++;
        }
    }

    [Fact]
    public void A_key_the_immediate_interface_takes_reaches_no_component_made_before_or_after_it()
    {
        // Watchers stand on both sides of the taker, so the result cannot hang on the order of
        // creation.
        var early = new GameObject("Early").AddComponent<EscapeWatcher>();
        var taker = new GameObject("Taker").AddComponent<EscapeTaker>();
        var late = new GameObject("Late").AddComponent<EscapeWatcher>();
        Host.Step();

        Host.PressKey(Hosting.Key.Escape);
        Assert.Equal((0, 0), (early.Escapes, late.Escapes));
        // With the taker disabled the same key reaches both watchers, which shows that the zeros
        // came from Consume and not from watchers that did not run.
        taker.Enabled = false;
        Host.PressKey(Hosting.Key.Escape);
        Assert.Equal((1, 1), (early.Escapes, late.Escapes));
    }

    [Fact]
    public void The_immediate_interface_covers_the_canvases_beneath_it()
    {
        var canvas = MakeCanvas();
        var full = ImageBox(canvas, "Full", Vector2.Zero, new Vector2(1080, 1920));
        var journal = full.GameObject.AddComponent<Journal>();
        var panel = new GameObject("Debug").AddComponent<DebugPanel>();
        Host.Step(2);

        Host.Input.SetPointer(new Vector2(100, 100), false);
        Host.Step();
        Assert.True(EventSystem.Current.IsPointerOverGameObject());
        // Full covers the whole canvas, so a press that the button let through would appear in the
        // journal.
        Host.Click(new Vector2(100, 100));
        Assert.Equal(1, panel.Presses);
        Assert.Empty(journal.Events);

        Host.Click(new Vector2(100, 600));
        Assert.Contains("click", journal.Events);
    }
}
