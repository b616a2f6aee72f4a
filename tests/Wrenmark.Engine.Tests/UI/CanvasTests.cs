/*
 * Pins down canvas scaling, placement, input and drawing in window pixels. A test sets the window
 * size, builds canvases and boxes with the base class's helpers, steps the host where a frame is
 * needed, then reads rectangles, raycast hits or recorded draw commands. Canvas units start at the
 * centre with y up, while window pixels start at the top left with y down, so expected values
 * often change sign. Where no size is set, the figures rest on a 540x960 window, which gives a
 * scale of 0.5 against the 1080x1920 reference.
 */
using System.Numerics;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.UI;

namespace Wrenmark.Engine.Tests.UI;

public sealed class CanvasTests : UiTest
{
    /// <summary>
    /// The smaller of the two side ratios wins and the rest is split into equal bars. For 1280x1024
    /// the ratios are 1.185 and 1024 / 1920 = 0.5333; the area is then 576 wide, leaving (1280 -
    /// 576) / 2 = 352 on each side.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0, 0)]          // exactly portrait
    [InlineData(1080, 1920, 1f, 0, 0)]
    [InlineData(1080, 960, 0.5f, 270, 0)]       // wide: bars left and right
    [InlineData(540, 1200, 0.5f, 0, 120)]       // tall: bars top and bottom
    [InlineData(1280, 1024, 0.5333333f, 352, 0)]
    public void Reference_area_is_scaled_to_fit_and_centred(float w, float h, float scale, float x, float y)
    {
        Runtime.ScreenSize = new Vector2(w, h);
        var canvas = MakeCanvas();

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        var box = canvas.PixelRect;
        Assert.Equal(x, box.X, 2);
        Assert.Equal(y, box.Y, 2);
        Assert.Equal(1080 * scale, box.Width, 2);
        // Canvas units: origin at the centre, y up; window pixels: y down.
        Assert.Equal(new Vector2(w / 2, h / 2), canvas.CanvasToScreen(Vector2.Zero));
        var topLeft = canvas.CanvasToScreen(new Vector2(-540, 960));
        Assert.Equal(x, topLeft.X, 2);
        Assert.Equal(y, topLeft.Y, 2);
        // Going back, window distances are divided by the scale and y is flipped: at 0.5, ten
        // pixels right and twenty down from the corner is (-520, 920).
        var back = canvas.ScreenToCanvas(new Vector2(x + 10, y + 20));
        Assert.Equal(-540 + 10 / scale, back.X, 2);
        Assert.Equal(960 - 20 / scale, back.Y, 2);
    }

    /// <summary>
    /// The scale is the smaller side ratio after any turn, and the spare length goes to the canvas
    /// in place of bars. 600x800 gives 800 / 1920 = 0.4167 and a canvas 1440 wide; 1280x1024
    /// against 1920x1080 gives 0.6667 and a canvas 1536 high.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1080, 1920, 0.5f)]            // upright reference, exactly
    [InlineData(600, 800, 1080, 1920, 0.4166667f)]      // upright, wider: the canvas widens
    [InlineData(1280, 720, 1080, 1920, 0.6666667f)]     // wide: the reference turns
    [InlineData(1280, 1024, 1080, 1920, 0.6666667f)]    // wide, taller than the turned reference: the canvas heightens
    [InlineData(540, 960, 1920, 1080, 0.5f)]            // a reference given wide turns upright in a tall window
    [InlineData(1280, 720, 1920, 1080, 0.6666667f)]     // and stays as given in a wide one
    [InlineData(700, 500, 1000, 1000, 0.5f)]            // a square one never turns
    public void A_canvas_that_fills_the_window_turns_its_reference_with_it_and_reaches_every_edge(float w, float h, float rw, float rh, float scale)
    {
        Runtime.ScreenSize = new Vector2(w, h);
        var canvas = MakeCanvas();
        canvas.ReferenceResolution = new Vector2(rw, rh);
        canvas.FillsWindow = true;
        var corner = ImageBox(canvas, "TopRight", Vector2.Zero, new Vector2(40, 40));
        // With anchor and pivot both at the top right and no offset, the box touches that corner
        // of the window at any scale. It therefore shows whether the canvas really reaches the
        // edges.
        corner.GameObject.Rect!.Anchor = new Vector2(1, 1);
        corner.GameObject.Rect.Pivot = new Vector2(1, 1);
        Host.Step();

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(w / scale, canvas.RectTransform!.Size.X, 2);
        Assert.Equal(h / scale, canvas.RectTransform.Size.Y, 2);
        Assert.Equal(new RectF(0, 0, w, h), canvas.PixelRect);
        var box = corner.GameObject.Rect.ScreenRect;
        Assert.Equal(w, box.XMax, 2);
        Assert.Equal(0, box.Y, 2);
        // Two pixels in from the corner is inside the box even at the smallest scale here, where
        // 40 units are about 16.7 pixels.
        Assert.Same(corner.GameObject, EventSystem.Current.RaycastAll(new Vector2(w - 2, 2)).Single().GameObject);
    }

    /// <summary>
    /// FitArea takes the reference's place in the ratios, and MaxScale caps the result. 1280x720
    /// gives min(1.185, 720 / 1500 = 0.48); 1920x1080 would give 0.72 and is held at 0.7, so the
    /// canvas gains units instead.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f)]       // tall: the area's width binds
    [InlineData(1280, 720, 0.48f)]     // wide: its height binds, and the reference does not turn
    [InlineData(1920, 1080, 0.7f)]     // held at the largest scale
    [InlineData(2560, 1440, 0.7f)]
    public void A_canvas_that_fills_the_window_with_an_upright_area_holds_it_in_any_shape_up_to_its_largest_scale(float w, float h, float scale)
    {
        Runtime.ScreenSize = new Vector2(w, h);
        var canvas = MakeCanvas();
        canvas.FillsWindow = true;
        canvas.FitArea = new Vector2(1080, 1500);
        canvas.MaxScale = 0.7f;
        Host.Step();

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(w, h) / scale, canvas.RectTransform!.Size);
        Assert.Equal(new RectF(0, 0, w, h), canvas.PixelRect);
    }

    [Fact]
    public void A_canvas_given_no_reference_lays_out_in_window_pixels_and_follows_the_window()
    {
        var canvas = new GameObject("Plain", rect: true).AddComponent<Canvas>();
        var corner = ImageBox(canvas, "Corner", new Vector2(-10, -10), new Vector2(20, 20));
        corner.GameObject.Rect!.Anchor = new Vector2(1, 1);
        Host.Step();
        Assert.Equal(1f, canvas.ScaleFactor);
        // The pivot is the box's centre: ten units in from the right and top edges, a 20-unit box
        // ends flush with both. In a window 540 wide it starts at 520, and at 800 wide it starts
        // at 780.
        Assert.Equal(new RectF(520, 0, 20, 20), corner.GameObject.Rect.ScreenRect);

        Runtime.ScreenSize = new Vector2(800, 600);
        Host.Step();
        Assert.Equal(new Vector2(800, 600), canvas.RectTransform!.Size);
        Assert.Equal(new RectF(780, 0, 20, 20), corner.GameObject.Rect.ScreenRect);
    }

    [Fact]
    public void A_resize_is_told_once_per_new_size_before_the_frame_lays_out_presses_or_draws()
    {
        var canvas = MakeCanvas();
        canvas.FillsWindow = true;
        var box = ImageBox(canvas, "Box", Vector2.Zero, new Vector2(100, 100));
        // The handler moves the box, so the order within a frame matters: if the resize were told
        // after layout, the press and the drawing would still use the old place.
        var told = new List<Vector2>();
        // A layout that keeps the box at the canvas's left edge, the way a game places its parts on a resize.
        canvas.Resized += c =>
        {
            told.Add(c.RectTransform!.Size);
            // On a canvas 1920 wide this is -960 + 50 = -910; half the box's width is 50, so its
            // left edge sits at -960, which is window x 0.
            box.GameObject.Rect!.AnchoredPosition = new Vector2(-c.RectTransform.Size.X / 2 + 50, 0);
        };
        Host.Step();
        Runtime.ScreenSize = new Vector2(1280, 720);
        Host.Input.SetPointer(new Vector2(10, 360), true);
        Host.Step();
        var pressed = EventSystem.Current.RaycastAll(new Vector2(10, 360)).Select(r => r.GameObject).ToList();
        Host.Step();

        // Three frames were stepped but the size changed once. Neither the first layout nor the
        // unchanged third frame counts as a resize.
        Assert.Equal([new Vector2(1920, 1080)], told);
        Assert.Contains(box.GameObject, pressed);
        var drawn = Host.Draw.Commands.Single(c => c.Kind == DrawKind.Rect).Rect;
        Assert.Equal(0, drawn.X, 2);
    }

    [Fact]
    public void A_canvas_that_fills_the_window_follows_it_when_it_turns()
    {
        var canvas = MakeCanvas();
        canvas.FillsWindow = true;
        Host.Step();
        Assert.Equal(new Vector2(1080, 1920), canvas.RectTransform!.Size);
        // The reference turns to 1920x1080 and matches the window exactly, so the scale becomes 1
        // and the canvas size equals the window size.
        Runtime.ScreenSize = new Vector2(1920, 1080);
        Host.Step();
        Assert.Equal(new Vector2(1920, 1080), canvas.RectTransform.Size);
        Assert.Equal(1f, canvas.ScaleFactor);
    }

    [Fact]
    public void Anchored_children_land_where_their_anchor_and_pivot_say()
    {
        var canvas = MakeCanvas();
        var strip = new GameObject("Top", canvas.Transform).Rect!;
        strip.Anchor = new Vector2(0.5f, 1);
        strip.Pivot = new Vector2(0.5f, 1);
        strip.Size = new Vector2(1080, 180);

        Assert.Equal(new RectF(0, 0, 540, 90), strip.ScreenRect);
        // The point is the middle of the strip's bottom edge. Local coordinates start at the
        // pivot, here the top centre, with y up, so 90 pixels down at a scale of 0.5 reads as
        // -180.
        Assert.Equal(new Vector2(0, -180), strip.ScreenToLocal(new Vector2(270, 90)));
    }

    /// <summary>
    /// Red serves as a label: 0.1, 0.2 and 0.3 mark the boxes T, B and S. B comes first with order
    /// 0; T and S tie at 5, so the canvas made earlier goes first.
    /// </summary>
    [Fact]
    public void Canvases_draw_by_sorting_order_then_hierarchy_clipped_to_the_letterbox()
    {
        Runtime.ScreenSize = new Vector2(1080, 960);
        var top = MakeCanvas("Top", order: 5);
        var bottom = MakeCanvas("Bottom", order: 0);
        var same = MakeCanvas("Same", order: 5);
        ImageBox(top, "T", Vector2.Zero, new Vector2(10, 10)).Color = Color(1);
        ImageBox(bottom, "B", Vector2.Zero, new Vector2(10, 10)).Color = Color(2);
        var s = ImageBox(same, "S", Vector2.Zero, new Vector2(10, 10));
        s.Color = Color(3);
        s.CornerRadius = 2;

        Host.Step();

        var rects = Host.Draw.Commands.Where(c => c.Kind == DrawKind.Rect).ToList();
        Assert.Equal([2f, 1f, 3f], rects.Select(r => r.Color.R * 10));
        // At a scale of 0.5 the 10-unit box is 5 pixels wide, centred on (540, 480), and the
        // radius of 2 becomes 1. The clip is the 540-pixel reference area between bars of 270.
        Assert.Equal(new RectF(537.5f, 477.5f, 5, 5), rects[0].Rect);
        Assert.Equal(1f, rects[2].Radius);
        var clip = Host.Draw.Commands.First(c => c.Kind == DrawKind.PushClip);
        Assert.Equal(new RectF(270, 0, 540, 960), clip.Rect);

        static Wrenmark.Engine.Media.Color Color(int i) => new(i / 10f, 0, 0);
    }

    /// <summary>
    /// Three canvases are made over two scene loads, yet the same UiSystem must be found
    /// afterwards. A second one would risk handling input and drawing twice.
    /// </summary>
    [Fact]
    public void Several_canvases_and_scene_reloads_install_the_interface_once()
    {
        Runtime.Scenes.Register(0, () => MakeCanvas());
        Runtime.Scenes.LoadScene(0);
        var system = UiSystem.Find(Runtime);
        MakeCanvas("Second");
        Runtime.Scenes.LoadScene(0);

        Assert.NotNull(system);
        Assert.Same(system, UiSystem.Find(Runtime));
        Assert.True(Runtime.HasLayer(DrawLayer.Canvases));
        // Making a canvas must bring in its own layer without the world or immediate ones.
        Assert.False(Runtime.HasLayer(DrawLayer.World) || Runtime.HasLayer(DrawLayer.Immediate));
    }

    [Fact]
    public void Text_wraps_to_its_width_and_aligns_each_line()
    {
        var canvas = MakeCanvas();
        var text = Box(canvas, "T", Vector2.Zero, new Vector2(400, 300)).AddComponent<Wrenmark.Engine.UI.Text>();
        text.FontSize = 40;
        text.Alignment = TextAnchor.UpperRight;
        text.Bold = true;
        text.Value = "the quick brown fox jumps over";

        Host.Step();

        var lines = Host.Draw.Commands.Where(c => c.Kind == DrawKind.Text).ToList();
        Assert.True(lines.Count > 1);
        // A break replaces the space between two words, so joining the lines with spaces gives the
        // whole text back if no word was lost or split.
        Assert.Equal(text.Value, string.Join(' ', lines.Select(l => l.Text)));
        var right = text.GameObject.Rect!.ScreenRect.XMax;
        // Right alignment applies line by line: lines of different widths must end at the same x.
        // The font size of 40 is drawn at 20 because of the 0.5 scale.
        Assert.All(lines, l => Assert.Equal(right, l.Rect.XMax, 2));
        Assert.All(lines, l => Assert.True(l.Bold && MathF.Abs(l.FontSize - 20) < 1e-3f));
        Assert.True(lines[1].Rect.Y > lines[0].Rect.Y);
        // The upper alignment puts the first line at the top of the box, and later lines go down
        // from there.
        Assert.Equal(text.GameObject.Rect!.ScreenRect.Y, lines[0].Rect.Y, 2);
    }
}
