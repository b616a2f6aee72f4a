/*
 * Checks how a scroll view drags, springs back, follows the wheel and clips its rows. MakeList
 * builds the view and its ten rows and runs one frame; the tests then feed pointer or wheel input
 * through the host and read the result. The content's LocalPosition.Y is in canvas units, two to a
 * window pixel: 0 at the top of the list and 900 at its end, which is 1500 units of rows less the
 * 600 the view shows.
 */
using System.Numerics;
using Wrenmark.Engine.UI;

namespace Wrenmark.Engine.Tests.UI;

public sealed class ScrollRectTests : UiTest
{
    /// <summary>A 600-unit view (pixels 330 to 630) over a 1500-unit list whose top starts at the view's top.</summary>
    private (ScrollRect Scroll, RectTransform Content, Button Row) MakeList()
    {
        var canvas = MakeCanvas();
        var view = ImageBox(canvas, "Scroll View", Vector2.Zero, new Vector2(800, 600));
        var content = Box(view, "Content", Vector2.Zero, new Vector2(800, 0)).Rect!;
        content.Anchor = new Vector2(0.5f, 1);
        content.Pivot = new Vector2(0.5f, 1);
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        // The content starts with no height and takes that of its rows, 10 × 150 = 1500. Anchor
        // and pivot sit on the top edge, so it grows downwards.
        layout.FitContentHeight = true;
        layout.ControlChildWidth = true;
        Button? first = null;
        for (var i = 0; i < 10; i++)
        {
            var row = ImageBox(content.GameObject.GetComponent<VerticalLayoutGroup>()!, "Row" + i, Vector2.Zero, new Vector2(100, 150));
            var b = row.GameObject.AddComponent<Button>();
            first ??= b;
        }
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        // One frame lets the layout size the content before a test measures it.
        Host.Step();
        return (scroll, content, first!);
    }

    [Fact]
    public void Dragging_past_the_top_stretches_less_than_the_pointer_and_springs_back_on_release()
    {
        var (scroll, content, row) = MakeList();
        var clicks = 0;
        // The press at y 400 lands (400 - 330) × 2 = 140 units below the view's top, inside the
        // 150 units of the first row, so a drag taken for a click would be counted.
        row.OnClick.AddListener(() => clicks++);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);

        // Pull down by 200 pixels (400 units) at the top: elastic resistance.
        Drag(new Vector2(270, 400), new Vector2(270, 600), steps: 5, release: false);
        var pulled = content.LocalPosition.Y;
        Assert.InRange(pulled, -380, -50);
        Host.Input.SetPointer(new Vector2(270, 600), false);
        Host.RunSeconds(2);

        Assert.Equal(0, content.LocalPosition.Y, 1);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Dragging_within_the_list_follows_the_pointer_and_the_wheel_scrolls_clamped()
    {
        var (scroll, content, _) = MakeList();
        // Without inertia the content rests where the drag leaves it, so an exact position can be
        // checked.
        scroll.Inertia = false;

        Drag(new Vector2(270, 600), new Vector2(270, 400), steps: 4);
        // The drag begins at the first step (50 pixels in); from there the content follows, 2 units a pixel.
        Assert.Equal(300, content.LocalPosition.Y, 1);

        Host.Input.PointerPosition = new Vector2(270, 480);
        // Far more than the list holds, so the scroll must stop at 900.
        Host.Input.Wheel = -100;
        Host.Step();
        Assert.Equal(900, content.LocalPosition.Y, 1);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);

        Host.Input.Wheel = 1;
        Host.Step();
        Assert.Equal(900 - scroll.ScrollSensitivity, content.LocalPosition.Y, 1);

        scroll.VerticalNormalizedPosition = 1;
        Assert.Equal(0, content.LocalPosition.Y, 1);
        content.LocalPosition = content.LocalPosition with { Y = 450 };
        // Half of the 900 units: 1 - 450 / 900.
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void The_view_clips_its_rows_for_drawing_and_for_the_pointer()
    {
        var (scroll, _, _) = MakeList();

        Host.Step();
        var clip = Host.Draw.Commands.Where(c => c.Kind == Hosting.DrawKind.PushClip).Last();
        Assert.Equal(new RectF(70, 330, 400, 300), clip.Rect);
        // Unclipped, the rows would reach down to pixel 1080 and Row4 would lie here; the view
        // ends at 630.
        var below = EventSystem.Current.RaycastAll(new Vector2(270, 700));
        Assert.DoesNotContain(below, h => h.GameObject.Name.StartsWith("Row"));
        _ = scroll;
    }
}
