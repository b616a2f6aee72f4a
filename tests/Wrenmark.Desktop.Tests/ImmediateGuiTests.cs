/*
 * Draws immediate-mode controls without a window and checks how they react to pointer, touch and
 * wheel input. Each test gives Show a closure, which a Panel component runs from its OnGui; the
 * test then sets the input, steps the headless host and looks at the variables the closure
 * captured or at the draw commands of the last frame. Input takes effect only when a frame is
 * stepped, so the order of SetPointer and Step calls is what a test is really describing. The
 * runtime is made current in the constructor, before any GameObject is created.
 */
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Wrenmark.Engine;
using Wrenmark.Engine.Gui;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;

namespace Wrenmark.Desktop.Tests;

/// <summary>The immediate-mode interface driven headless: presses, toggles, windows and scroll views.</summary>
public sealed class ImmediateGuiTests
{
    private readonly FakeTimeProvider _clock = new();
    private readonly Runtime _runtime;
    private readonly HeadlessHost _host;

    public ImmediateGuiTests()
    {
        _runtime = new Runtime(_clock).MakeCurrent();
        _runtime.ScreenSize = new Vector2(540, 960);
        // Frames are a sixtieth of a second long, and the host moves the fake clock along with
        // them, so no test waits for real time.
        _host = new HeadlessHost(_runtime, 1f / 60, _clock.Advance);
    }

    private sealed class Panel : GuiBehaviour
    {
        public Action? Body;
        /// <summary>
        /// Null-safe because AddComponent creates the panel before Show can assign Body.
        /// </summary>
        protected override void OnGui() => Body?.Invoke();
    }

    private Panel Show(Action body)
    {
        var panel = new GameObject("Gui").AddComponent<Panel>();
        panel.Body = body;
        return panel;
    }

    [Fact]
    public void A_button_reports_a_press_released_on_it_once_and_nothing_else()
    {
        var clicks = 0;
        Show(() => { if (Gui.Button(new RectF(10, 10, 100, 40), "Clear")) clicks++; });

        _host.Click(new Vector2(50, 30));
        Assert.Equal(1, clicks);

        // Pressed elsewhere, released on the button.
        _host.Input.SetPointer(new Vector2(300, 300), true);
        // A frame runs between press and release, so the button sees the press begin outside it.
        _host.Step();
        _host.Input.SetPointer(new Vector2(50, 30), false);
        _host.Step();
        // Pressed on the button, released elsewhere.
        _host.Input.SetPointer(new Vector2(50, 30), true);
        _host.Step();
        _host.Input.SetPointer(new Vector2(300, 300), false);
        _host.Step(3);
        // Still the one click from the start: neither drag added to it.
        Assert.Equal(1, clicks);

        // Down and up between two frames still count.
        _host.Input.SetPointer(new Vector2(50, 30), true);
        _host.Input.SetPointer(new Vector2(50, 30), false);
        // No frame ran between the press and the release, so the button has to learn of both from
        // this single one.
        _host.Step();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_finger_lifted_from_a_button_leaves_no_hover_tint_or_text()
    {
        var clicks = 0;
        string? tip = null;
        Show(() =>
        {
            if (Gui.Button(new RectF(10, 10, 100, 40), "Clear", "Clear the log.")) clicks++;
            tip = Gui.Tooltip;
        });
        // The button is the only control shown, so the first rectangle of the frame is its
        // background.
        Color Fill() => _host.Draw.Commands.First(c => c.Kind == DrawKind.Rect).Color;
        var style = new GuiStyle();

        // A touch count above zero makes the pointer a finger. It drops to zero together with the
        // release, after which the pointer position left at (50, 30) must not count as hovering.
        _host.Input.TouchCount = 1;
        _host.Input.SetPointer(new Vector2(50, 30), true);
        _host.Step();
        _host.Input.TouchCount = 0;
        _host.Input.SetPointer(new Vector2(50, 30), false);
        _host.Step(2);
        Assert.Equal(1, clicks);
        Assert.Equal(style.ButtonColor, Fill());
        Assert.True(string.IsNullOrEmpty(tip));

        // A mouse over it hovers as before.
        _host.Input.SetPointer(new Vector2(52, 30), false);
        // The pointer moves with no touch and no button down, which is how a mouse looks; the same
        // spot now does give the tint and the tooltip.
        _host.Step();
        Assert.Equal(style.ButtonHoverColor, Fill());
        Assert.Equal("Clear the log.", tip);
    }

    [Fact]
    public void A_window_sizes_itself_to_its_contents_and_covers_what_lies_under_it()
    {
        var under = 0;
        var inside = 0;
        var on = false;
        var rect = default(RectF);
        Show(() =>
        {
            if (Gui.Button(new RectF(20, 20, 200, 200), "Under")) under++;
            // Width and height of zero leave the size to the contents. The returned rectangle is
            // captured so that the clicks below can be aimed at the window as it was actually laid
            // out.
            rect = Gui.Window(7, new RectF(20, 20, 0, 0), _ =>
            {
                if (GuiLayout.Button("Inside")) inside++;
                on = GuiLayout.Toggle(on, "Collapse", "Hide repeated messages.");
            }, "log. fps = 60.00");
        });
        _host.Step(2);

        Assert.True(rect.Width > 60 && rect.Height > 2 * Gui_LineHeight(), $"window {rect}");
        // Fifteen units in from the bottom left corner lies on the toggle, the last control. The
        // point is also meant to lie over the "Under" button, which must not receive the click.
        _host.Click(new Vector2(rect.X + 15, rect.YMax - 15));
        Assert.True(on);
        Assert.Equal(0, under);
        Assert.True(ImmediateGui.For(_runtime).IsPointerOver(new Vector2(rect.X + 5, rect.Y + 5)));
        // "Under" reaches from 20 to 220 both ways, so (210, 210) is on it but beyond the smaller
        // window.
        _host.Click(new Vector2(210, 210));
        Assert.Equal(1, under);
        Assert.Equal(0, inside);
    }

    private static float Gui_LineHeight() => new GuiStyle().LineHeight;

    [Fact]
    public void A_scroll_view_keeps_its_position_in_range_and_follows_the_wheel()
    {
        // Far past the end of forty lines, so the view has to pull it back to the largest offset
        // it allows.
        var scroll = new Vector2(0, 5000);
        Show(() =>
        {
            Gui.Window(1, new RectF(0, 0, 300, 0), _ =>
            {
                scroll = GuiLayout.BeginScrollView(scroll, GuiLayout.Height(200));
                for (var i = 0; i < 40; i++) GuiLayout.Label($"line {i}");
                GuiLayout.EndScrollView();
            }, "");
        });
        _host.Step(3);
        var bottom = scroll.Y;
        // The range is wide because the end depends on line height. If it is the content height
        // less the 200 of the view, 300 to 2000 allows roughly 12 to 55 units a line.
        Assert.InRange(bottom, 300, 2000);

        // The wheel acts on the view under the pointer, so the pointer is put inside the window
        // first.
        _host.Input.PointerPosition = new Vector2(100, 100);
        _host.Input.Wheel = 1;
        _host.Step();
        Assert.True(scroll.Y < bottom);

        // The closure reads this same variable, so the next frame starts from -50 and must hand
        // back 0.
        scroll = new Vector2(0, -50);
        _host.Step();
        Assert.Equal(0, scroll.Y);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_next_frame_draws_again()
    {
        var frames = 0;
        Show(() =>
        {
            frames++;
            // The label after the window has to be drawn all the same, so the exception may not
            // end the rest of the closure.
            Gui.Window(2, new RectF(0, 0, 200, 0), _ => throw new InvalidOperationException("boom"), "w");
            Gui.Label(new RectF(0, 300, 100, 20), "after");
        });

        _host.Step(2);

        Assert.Equal(2, frames);
        Assert.Contains(_host.Draw.Commands, c => c.Kind == DrawKind.Text && c.Text == "after");
        // Equal counts show that clips opened around the failing callback were closed again; one
        // left open would cut off whatever is drawn later.
        Assert.Equal(_host.Draw.Commands.Count(c => c.Kind == DrawKind.PushClip), _host.Draw.Commands.Count(c => c.Kind == DrawKind.PopClip));
    }
}
