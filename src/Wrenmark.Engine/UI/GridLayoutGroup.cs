using System.Numerics;

namespace Wrenmark.Engine.UI;

/// <summary>Lays children out in cells of one size, left to right then top to bottom.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }

    /// <summary>Columns per row; 0 fits as many as the width takes.</summary>
    public int ConstraintCount { get; set; }

    // Every cell takes the cell size, whatever its element says.
    internal override void ApplyWidths() { }

    internal override void Apply()
    {
        if (RectTransform is not { } rt) return;
        var children = LayoutChildren();
        var p = Padding;
        var width = rt.LocalRect.Width - p.Left - p.Right;
        // N columns need N - 1 gaps, so one spacing is added first: width 320, cell 100, spacing
        // 10 give 330 / 110 = 3.
        var columns = ConstraintCount > 0
            ? ConstraintCount
            : Math.Max(1, (int)MathF.Floor((width + Spacing.X) / (CellSize.X + Spacing.X)));
        // Capped at the child count so alignment uses only filled columns; at least 1 keeps the
        // divisions below valid.
        columns = Math.Max(1, Math.Min(columns, Math.Max(1, children.Count)));
        var rows = (children.Count + columns - 1) / columns;
        var blockW = columns * CellSize.X + (columns - 1) * Spacing.X;
        var blockH = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        if (FitContentHeight) SetHeight(rt, p.Top + blockH + p.Bottom);

        // Read after SetHeight, so alignment sees the fitted height.
        var rect = rt.LocalRect;
        var innerH = rect.Height - p.Top - p.Bottom;
        var left = rect.X + p.Left + ChildAlignment.Horizontal() * (width - blockW);
        var top = rect.YMax - p.Top - (1 - ChildAlignment.Vertical()) * (innerH - blockH);
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            c.Stretch = false;
            c.Size = CellSize;
            var col = i % columns;
            var row = i / columns;
            // With y up, a cell's lower edge is its row's top minus the cell height.
            PlaceMin(c, new Vector2(left + col * (CellSize.X + Spacing.X), top - row * (CellSize.Y + Spacing.Y) - CellSize.Y));
        }
    }
}
