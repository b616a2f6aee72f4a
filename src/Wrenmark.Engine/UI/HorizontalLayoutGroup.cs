/*
 * Measures the children in one pass, then places them in a second from a running x.
 */
namespace Wrenmark.Engine.UI;

/// <summary>Lines the children up from the left, <see cref="Spacing"/> apart, aligned by <see cref="LayoutGroup.ChildAlignment"/>.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    internal override void Apply()
    {
        if (RectTransform is not { } rt) return;
        var children = LayoutChildren();
        var p = Padding;
        var content = 0f;
        var tallest = 0f;
        foreach (var c in children)
        {
            var size = SizeOf(c);
            content += size.X;
            tallest = Math.Max(tallest, size.Y);
        }
        // Gaps lie only between children: three give two, and an empty group adds none instead of
        // minus one.
        content += Spacing * Math.Max(0, children.Count - 1);
        // Comes before the rectangle is read, so vertical alignment works with the fitted height.
        if (FitContentHeight) SetHeight(rt, p.Top + tallest + p.Bottom);

        var rect = rt.LocalRect;
        var innerWidth = rect.Width - p.Left - p.Right;
        var innerHeight = rect.Height - p.Top - p.Bottom;
        // Content wider than the room makes the difference negative: 140 in 100 at factor 0.5
        // starts 20 left of the padding.
        var x = rect.X + p.Left + ChildAlignment.Horizontal() * (innerWidth - content);
        foreach (var c in children)
        {
            var size = c.Size;
            var y = rect.Y + p.Bottom + ChildAlignment.Vertical() * (innerHeight - size.Y);
            PlaceMin(c, new System.Numerics.Vector2(x, y));
            x += size.X + Spacing;
        }
    }
}
