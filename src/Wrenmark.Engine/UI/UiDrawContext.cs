/*
 * Carries what a canvas's draw pass needs while the node tree is walked. Reset comes first for
 * each canvas, then each PushClip must be matched by a PopClip. Clips are held in pixels and
 * mirrored to the draw list, so the stack here and the list's own stay level. The static helpers
 * supply the rectangle arithmetic for clipping.
 */
using System.Numerics;
using Wrenmark.Engine.Hosting;

namespace Wrenmark.Engine.UI;

/// <summary>State of one canvas's draw pass: the list, the canvas mapping and the clip stack (already intersected).</summary>
internal sealed class UiDrawContext
{
    private static readonly RectF Unbounded = new(-1e9f, -1e9f, 2e9f, 2e9f);
    private readonly Stack<RectF> _clips = new();

    /// <summary>Starts the pass of one canvas; the context is reused from canvas to canvas.</summary>
    public void Reset(DrawList list, Canvas canvas)
    {
        List = list;
        Canvas = canvas;
        CanvasToPixel = canvas.CanvasToPixel;
        _clips.Clear();
    }

    public DrawList List { get; private set; } = null!;
    public Canvas Canvas { get; private set; } = null!;
    public Matrix3x2 CanvasToPixel { get; private set; }
    public RectF Clip => _clips.Count > 0 ? _clips.Peek() : Unbounded;
    public bool ClippedAway => Clip.Width <= 0 || Clip.Height <= 0;

    public void PushClip(RectF pixels)
    {
        // Intersecting with the current clip means a nested mask can only narrow the area, so the
        // top entry alone describes the whole stack.
        var c = Intersect(Clip, pixels);
        _clips.Push(c);
        List.PushClip(c);
    }

    public void PopClip()
    {
        _clips.Pop();
        List.PopClip();
    }

    public static RectF Intersect(RectF a, RectF b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.XMax, b.XMax);
        var y1 = MathF.Min(a.YMax, b.YMax);
        // Disjoint inputs give zero size, not negative: spans 0 to 10 and 20 to 30 give x0 = 20,
        // x1 = 10, width 0, which ClippedAway reports.
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Axis-aligned bounds of a local rectangle after the map.</summary>
    public static RectF Bounds(Matrix3x2 m, RectF local)
    {
        // All four corners are mapped because under rotation any of them can be the extreme one.
        Span<Vector2> p =
        [
            Vector2.Transform(new Vector2(local.X, local.Y), m),
            Vector2.Transform(new Vector2(local.X, local.YMax), m),
            Vector2.Transform(new Vector2(local.XMax, local.YMax), m),
            Vector2.Transform(new Vector2(local.XMax, local.Y), m),
        ];
        var min = p[0];
        var max = p[0];
        foreach (var v in p)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
