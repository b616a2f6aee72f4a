using System.Numerics;

namespace Wrenmark.Engine.UI;

/// <summary>
/// Places the active children of its rectangle; the interface lays out before pointer handling and drawing,
/// every frame, so a child shown or hidden is placed or closed up in that frame. Widths are settled from the
/// outside in first, then heights and places from the inside out, so a group that fits its content measures
/// children that are already laid out.
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Grows or shrinks this rectangle's height to its content (around its pivot).</summary>
    public bool FitContentHeight { get; set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>Gives the children the widths this group decides (their elements' widths, or the group's inner width).</summary>
    internal virtual void ApplyWidths()
    {
        foreach (var c in LayoutChildren())
            if (c.GameObject.GetComponent<LayoutElement>() is { } e) SetWidth(c, e.Width(c.Size.X));
    }

    /// <summary>Sizes the children's heights, fits this rectangle when asked, and places the children.</summary>
    internal abstract void Apply();

    // Groups lay out every frame; the list is refilled, not made anew.
    private readonly List<RectTransform> _children = new();

    /// <summary>The children to place, in order: active ones that do not ignore layout. The list is reused by the next call.</summary>
    protected List<RectTransform> LayoutChildren()
    {
        _children.Clear();
        var all = Transform.ChildList;
        for (var i = 0; i < all.Count; i++)
            if (all[i] is RectTransform rt && rt.GameObject.ActiveSelf && rt.GameObject.IsAlive
                && rt.GameObject.GetComponent<LayoutElement>() is not { IgnoreLayout: true })
                _children.Add(rt);
        return _children;
    }

    /// <summary>The child's size as this group lays it out: its element's height applied first.</summary>
    protected static Vector2 SizeOf(RectTransform child)
    {
        if (child.GameObject.GetComponent<LayoutElement>() is { } e)
        {
            var height = e.Height(child.Size.Y);
            if (height != child.Size.Y) SetHeight(child, height);
        }
        return child.Size;
    }

    protected static void SetHeight(RectTransform rt, float height)
    {
        if (rt.Stretch && rt.Parent is RectTransform p) rt.SizeValue = rt.SizeValue with { Y = height - p.Size.Y };
        else rt.SizeValue = rt.SizeValue with { Y = height };
    }

    protected static void SetWidth(RectTransform rt, float width)
    {
        if (rt.Stretch && rt.Parent is RectTransform p) rt.SizeValue = rt.SizeValue with { X = width - p.Size.X };
        else rt.SizeValue = rt.SizeValue with { X = width };
    }

    /// <summary>Moves a child so that its rectangle's bottom left corner lands on a point of the parent's local space.</summary>
    protected static void PlaceMin(RectTransform child, Vector2 min)
    {
        var m = child.LocalMatrix;
        var r = child.LocalRect;
        var current = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var delta = min - current;
        child.LocalPosition += new Vector3(delta, 0);
    }
}
