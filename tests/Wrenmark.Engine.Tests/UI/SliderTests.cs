/*
 * Checks how a slider turns values, presses and drags into a value in range, and how its fill and
 * handle follow. MakeSlider builds a track of 500 pixels from x 20, so a pointer at x stands for
 * the fraction (x - 20) / 500 of the range. The tests record OnValueChanged in a list to see which
 * changes raise an event.
 */
using System.Numerics;
using Wrenmark.Engine.UI;

namespace Wrenmark.Engine.Tests.UI;

public sealed class SliderTests : UiTest
{
    private (Slider Slider, RectTransform Fill, RectTransform Handle) MakeSlider()
    {
        // 1000 units wide at the centre: window pixels 20 to 520.
        var canvas = MakeCanvas();
        var track = ImageBox(canvas, "Slider", Vector2.Zero, new Vector2(1000, 60));
        var fillArea = Box(track, "Fill Area", Vector2.Zero, new Vector2(1000, 60));
        // ImageBox takes a component as parent while Box returns a game object, so the mask added
        // here also serves as that parent.
        var fill = ImageBox(fillArea.Rect!.GameObject.AddComponent<RectMask>(), "Fill", Vector2.Zero, new Vector2(10, 60));
        var handleArea = Box(track, "Handle Area", Vector2.Zero, new Vector2(1000, 60));
        var handle = ImageBox(handleArea.AddComponent<RectMask>(), "Handle", Vector2.Zero, new Vector2(60, 60));
        var slider = track.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.GameObject.Rect;
        slider.HandleRect = handle.GameObject.Rect;
        return (slider, fill.GameObject.Rect!, handle.GameObject.Rect!);
    }

    [Fact]
    public void Whole_numbers_round_and_the_value_stays_in_range_with_events_only_on_change()
    {
        var (slider, _, _) = MakeSlider();
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.MaxValue = 10;
        slider.WholeNumbers = true;

        // 3.4 rounds to 3 and raises an event; 3.2 rounds to 3 again and raises none. 42 is held
        // at 10 and -5 at 0, and raising the maximum leaves 0 as it is.
        slider.Value = 3.4f;
        slider.Value = 3.2f;
        slider.Value = 42;
        slider.Value = -5;
        slider.MaxValue = 20;

        Assert.Equal([3f, 10f, 0f], seen);
        slider.Value = 15;
        // Lowering the maximum below the value pulls the value down with it.
        slider.MaxValue = 12;
        Assert.Equal(12, slider.Value);
    }

    [Fact]
    public void Press_and_drag_along_the_track_set_the_value_and_move_fill_and_handle()
    {
        var (slider, fill, handle) = MakeSlider();
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // 27% of a range of 10 is 2.7, which rounds to 3; the fill and handle show the rounded
        // 0.3, not 0.27.
        Host.Click(new Vector2(20 + 500 * 0.27f, 480));
        Assert.Equal(3, slider.Value);
        Assert.Equal(300, fill.Size.X, 2);
        Assert.Equal(0.3f, handle.Anchor.X, 3);

        // Starts at the handle's centre and ends far beyond the track's end at 520. The last three
        // steps all give 10, which may be reported only once.
        Drag(new Vector2(20 + 500 * 0.3f, 480), new Vector2(900, 480), steps: 4);
        Assert.Equal(10, slider.Value);
        Assert.Equal(1000, fill.Size.X, 2);
        Assert.Equal(10f, seen[^1]);
        Assert.Equal(seen.Count, seen.Distinct().Count());
    }

    [Fact]
    public void Grabbing_the_handle_off_centre_keeps_the_value_and_drags_by_the_distance_moved()
    {
        var (slider, _, handle) = MakeSlider();
        slider.MaxValue = 100;
        slider.Value = 50;
        Host.Step();
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        // The handle is 30 pixels wide about x 270; press 12 pixels right of its centre.
        var grab = new Vector2(282, 480);

        // A jump to the pointer would give (282 - 20) / 500 × 100 = 52.4 instead of 50.
        Host.Input.SetPointer(grab, true);
        Host.Step();
        Assert.Equal(50, slider.Value);
        Assert.Empty(seen);

        // The pointer is already down, so this carries on the same press: 100 of 500 pixels add 20
        // to the 50.
        Drag(grab, grab + new Vector2(100, 0), steps: 4);
        Assert.Equal(70, slider.Value, 3);
        Assert.Equal(0.7f, handle.Anchor.X, 3);

        // Off the handle the press still jumps to the pointer.
        Host.Click(new Vector2(20 + 500 * 0.1f, 480));
        Assert.Equal(10, slider.Value, 3);
    }
}
