/*
 * Checks buttons and toggles from pointer input through to their events and drawn colours. A test
 * sets the pointer, steps the host so that the input is handled and the frame drawn, then reads
 * the click count and the first rectangle in the draw list. Press and release are separate steps
 * where the state between them matters, while Host.Click does both. The event's handling of
 * listeners is also checked directly, without a canvas.
 */
using System.Numerics;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.UI;
using UiText = Wrenmark.Engine.UI.Text;

namespace Wrenmark.Engine.Tests.UI;

public sealed class ButtonTests : UiTest
{
    /// <summary>
    /// The label is a child of the image and lies over its centre, so a click there hits the text
    /// first and must be passed up to the button on the image's object.
    /// </summary>
    private Button MakeButton(Canvas canvas, string name, Vector2 position, out Image image)
    {
        image = ImageBox(canvas, name, position, new Vector2(300, 120));
        // The state's tint is multiplied by this colour, so tests compare against products and not
        // against the tint alone.
        image.Color = new Wrenmark.Engine.Media.Color(1, 0.5f, 0);
        var label = Box(image, "Label", Vector2.Zero, new Vector2(200, 60)).AddComponent<UiText>();
        label.Value = "Go";
        return image.GameObject.AddComponent<Button>();
    }

    [Fact]
    public void A_click_on_the_label_clicks_the_button_and_the_press_darkens_it()
    {
        var canvas = MakeCanvas();
        var button = MakeButton(canvas, "Go", Vector2.Zero, out var image);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Host.Input.SetPointer(Centre(button), true);
        Host.Step();
        var pressed = Host.Draw.Commands.First(c => c.Kind == DrawKind.Rect).Color;
        // The limits are 90 percent of the image's own red 1 and green 0.5, so the press must
        // darken both channels by more than a tenth.
        Assert.True(pressed.R < 0.9f && pressed.G < 0.45f);
        // A press alone does not count; the click comes with the release.
        Assert.Equal(0, clicks);

        Host.Input.SetPointer(Centre(button), false);
        Host.Step();
        Assert.Equal(1, clicks);
        // The pointer is still over the button after the release, so it shows the highlighted tint
        // and not the normal one.
        Assert.Equal(image.Color.R * ColorBlock.Default.Highlighted.R, Host.Draw.Commands.First(c => c.Kind == DrawKind.Rect).Color.R, 3);
    }

    [Fact]
    public void A_finger_leaves_no_highlight_behind_but_a_mouse_keeps_it()
    {
        var canvas = MakeCanvas();
        var button = MakeButton(canvas, "Go", Vector2.Zero, out var image);
        float Red() => Host.Draw.Commands.First(c => c.Kind == DrawKind.Rect).Color.R;
        var highlighted = image.Color.R * ColorBlock.Default.Highlighted.R;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // A touch count above zero marks this press as a finger's, not a mouse's.
        Host.Input.TouchCount = 1;
        Host.Input.SetPointer(Centre(button), true);
        Host.Step();
        // The finger is gone in the same frame as the release, leaving the pointer position over
        // the button with nothing hovering there.
        Host.Input.TouchCount = 0;
        Host.Input.SetPointer(Centre(button), false);
        Host.Step(3);
        Assert.Equal(1, clicks);
        Assert.Equal(image.Color.R * ColorBlock.Default.Normal.R, Red(), 3);

        // A mouse moving in afterwards hovers again, and stays hovering after its click.
        Host.Input.SetPointer(Centre(button) + new Vector2(2, 0), false);
        Host.Step();
        Assert.Equal(highlighted, Red(), 3);
        Host.Click(Centre(button));
        Host.Step();
        Assert.Equal(2, clicks);
        Assert.Equal(highlighted, Red(), 3);
    }

    [Fact]
    public void A_button_that_is_not_interactable_takes_no_click_and_is_greyed()
    {
        var canvas = MakeCanvas();
        var button = MakeButton(canvas, "Go", Vector2.Zero, out _);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Interactable = false;

        Host.Click(Centre(button));
        Assert.Equal(0, clicks);
        // The disabled tint also multiplies the alpha, and the image's own alpha is 1, so the
        // drawn alpha equals the tint's.
        Assert.Equal(ColorBlock.Default.Disabled.A, Host.Draw.Commands.First(c => c.Kind == DrawKind.Rect).Color.A, 3);

        // Made interactable again so that the inactive object alone is the reason why the second
        // click is ignored.
        button.Interactable = true;
        button.GameObject.SetActive(false);
        Host.Click(Centre(button));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Pressing_one_button_and_releasing_over_another_clicks_neither()
    {
        var canvas = MakeCanvas();
        var a = MakeButton(canvas, "A", new Vector2(0, 300), out _);
        var b = MakeButton(canvas, "B", new Vector2(0, -300), out _);
        var clicks = new List<string>();
        a.OnClick.AddListener(() => clicks.Add("A"));
        b.OnClick.AddListener(() => clicks.Add("B"));

        Host.Input.SetPointer(Centre(a), true);
        Host.Step();
        // The pointer moves and lets go within one step, so the release lands on a button that
        // never saw the press.
        Host.Input.SetPointer(Centre(b), false);
        Host.Step();

        Assert.Empty(clicks);
    }

    [Fact]
    public void A_listener_that_throws_does_not_stop_the_others()
    {
        var ev = new ButtonClickedEvent();
        var heard = 0;
        Action twice = () => heard += 2;
        // Added first, so the later listener is heard only if the exception is caught for each
        // listener separately.
        ev.AddListener(() => throw new InvalidOperationException("boom"));
        ev.AddListener(() => heard++);
        ev.AddListener(twice);
        ev.RemoveListener(twice);

        ev.Invoke();

        // Exactly 1: the removed listener would have made it 3, and a raise stopped by the
        // exception would have left 0.
        Assert.Equal(1, heard);
    }

    [Fact]
    public void A_toggle_flips_on_click_shows_its_mark_and_reports_changes()
    {
        var canvas = MakeCanvas();
        var back = ImageBox(canvas, "Toggle", Vector2.Zero, new Vector2(100, 100));
        var mark = ImageBox(back, "Check", Vector2.Zero, new Vector2(60, 60));
        var toggle = back.GameObject.AddComponent<Toggle>();
        toggle.Graphic = mark;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        // The toggle starts off, and assigning the mark brings it into line at once, without
        // waiting for a change.
        Assert.False(mark.Enabled);

        Host.Click(Centre(back));
        Assert.True(toggle.IsOn);
        Assert.True(mark.Enabled);
        // The toggle is already on, so setting the same value reports nothing.
        toggle.IsOn = true;
        // Hides the mark like a normal change but skips the event, which is why only the click's
        // true was seen.
        toggle.SetIsOnWithoutNotify(false);

        Assert.Equal([true], seen);
        Assert.False(mark.Enabled);
    }
}
