using System.Numerics;

namespace Wrenmark.Engine.Gui;

/// <summary>One open layout group: a row or a column that hands out rectangles in order.</summary>
internal sealed class GuiGroup
{
    public required int Key;
    public required bool Horizontal;
    /// <summary>Top left, in the local space of the area the group lives in.</summary>
    public required Vector2 Origin;
    /// <summary>Width the group may fill; infinite for a window that sizes itself.</summary>
    public required float Width;
    /// <summary>Width of one stretching item in a row, from what the row held last frame.</summary>
    public float Share;
    /// <summary>The width the group reached last frame; stretching items of a self-sizing column take it.</summary>
    public float LastWidth;

    public float Cursor;
    public int Items;
    public float ExtentWidth;
    public float ExtentHeight;
    public float FixedWidth;
    public int ExpandCount;

    public Vector2 Extent => new(ExtentWidth, ExtentHeight);

    /// <summary>Where the next item starts.</summary>
    public Vector2 Next(float spacing)
    {
        var gap = Items > 0 ? spacing : 0;
        return Horizontal ? new Vector2(Origin.X + Cursor + gap, Origin.Y) : new Vector2(Origin.X, Origin.Y + Cursor + gap);
    }

    public RectF Place(float width, float height, bool expand, float spacing)
    {
        var at = Next(spacing);
        if (Items > 0) Cursor += spacing;
        Items++;
        if (Horizontal)
        {
            var stretch = expand && !float.IsInfinity(Width);
            var w = stretch ? Share : width;
            if (stretch) ExpandCount++;
            else FixedWidth += w;
            Cursor += w;
            ExtentWidth = Cursor;
            ExtentHeight = Math.Max(ExtentHeight, height);
            return new RectF(at.X, at.Y, w, height);
        }
        var fill = !expand ? Math.Min(width, Width) : float.IsInfinity(Width) ? Math.Max(width, LastWidth) : Width;
        Cursor += height;
        ExtentHeight = Cursor;
        ExtentWidth = Math.Max(ExtentWidth, Math.Min(width, Width));
        return new RectF(at.X, at.Y, fill, height);
    }
}
