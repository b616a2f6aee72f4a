/*
 * Stacks children in a column in two passes: ApplyWidths can hand each the inner width, then Apply
 * adds up heights, fits its own height if asked and places the children downwards. UiSystem runs
 * Apply on inner groups first, so a nested group has its height before its parent measures it.
 */
namespace Wrenmark.Engine.UI;

/// <summary>Stacks the children from the top, <see cref="Spacing"/> apart, aligned by <see cref="LayoutGroup.ChildAlignment"/>.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Gives every child the inner width.</summary>
    public bool ControlChildWidth { get; set; }

    internal override void ApplyWidths()
    {
        if (!ControlChildWidth || RectTransform is not { } rt)
        {
            base.ApplyWidths();
            return;
        }
        var innerWidth = rt.Size.X - Padding.Left - Padding.Right;
        foreach (var c in LayoutChildren()) SetWidth(c, innerWidth);
    }

    internal override void Apply()
    {
        if (RectTransform is not { } rt) return;
        var children = LayoutChildren();
        var p = Padding;
        var content = 0f;
        foreach (var c in children) content += SizeOf(c).Y;
        // Three children have two gaps; the Max keeps an empty group from counting minus one.
        content += Spacing * Math.Max(0, children.Count - 1);
        if (FitContentHeight) SetHeight(rt, p.Top + content + p.Bottom);

        // Read after SetHeight, so the fitted height counts in the alignment.
        var rect = rt.LocalRect;
        var innerWidth = rect.Width - p.Left - p.Right;
        var innerHeight = rect.Height - p.Top - p.Bottom;
        // Top edge of the stack: with 100 inside and 60 of content, it starts 0, 20 or 40 down for
        // upper, middle or lower.
        var y = rect.YMax - p.Top - (1 - ChildAlignment.Vertical()) * (innerHeight - content);
        foreach (var c in children)
        {
            var size = c.Size;
            var x = rect.X + p.Left + ChildAlignment.Horizontal() * (innerWidth - size.X);
            y -= size.Y;
            PlaceMin(c, new System.Numerics.Vector2(x, y));
            y -= Spacing;
        }
    }
}
