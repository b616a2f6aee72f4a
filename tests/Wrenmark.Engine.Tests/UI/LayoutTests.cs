/*
 * Checks where layout groups put and size their children. A test builds a panel with a group and
 * some boxes, and one Host.Step runs the layout, so positions must not be read before it. The
 * private Rect helper then gives a child's rectangle in its parent's space, with y up and the
 * origin at the parent's pivot.
 */
using System.Numerics;
using Wrenmark.Engine.UI;

namespace Wrenmark.Engine.Tests.UI;

public sealed class LayoutTests : UiTest
{
    /// <summary>
    /// Padding is given as left, right, top, bottom, so the 800 by 600 panel leaves x from -340 to
    /// 380 and y from -200 to 240. The stack is 50 + 20 + 150 = 220 high. Centred, it runs from 130
    /// down to -90, and A, 100 wide, starts at -30.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -340, 240, 20)]
    [InlineData(TextAnchor.MiddleCenter, -30, 130, -90)]
    [InlineData(TextAnchor.LowerRight, 280, 20, -200)]
    public void A_vertical_group_stacks_children_with_padding_spacing_and_alignment(TextAnchor alignment, float firstLeft, float firstTop, float lastBottom)
    {
        var canvas = MakeCanvas();
        var panel = Box(canvas, "Panel", Vector2.Zero, new Vector2(800, 600));
        var group = panel.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(60, 20, 60, 100);
        group.Spacing = 20;
        group.ChildAlignment = alignment;
        // A starts far away to show that the group overwrites positions. Off is inactive and must
        // take up neither its 500 units nor any spacing.
        var a = Box(group, "A", new Vector2(999, 999), new Vector2(100, 50)).Rect!;
        Box(group, "Off", Vector2.Zero, new Vector2(100, 500)).SetActive(false);
        var b = Box(group, "B", Vector2.Zero, new Vector2(200, 150)).Rect!;
        // A corner pivot on one child shows that the group places rectangles, not pivots.
        b.Pivot = new Vector2(1, 1);

        Host.Step();

        Assert.Equal(firstLeft, Rect(a).X, 2);
        Assert.Equal(firstTop, Rect(a).YMax, 2);
        Assert.Equal(Rect(a).Y - 20, Rect(b).YMax, 2);
        Assert.Equal(lastBottom, Rect(b).Y, 2);
    }

    [Fact]
    public void A_vertical_group_can_size_its_children_and_fit_its_own_height()
    {
        var canvas = MakeCanvas();
        var list = Box(canvas, "List", Vector2.Zero, new Vector2(600, 10)).Rect!;
        list.Pivot = new Vector2(0.5f, 1);
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = Padding.All(10);
        group.Spacing = 5;
        group.ControlChildWidth = true;
        group.FitContentHeight = true;
        var rows = Enumerable.Range(0, 3).Select(i => Box(group, "R" + i, Vector2.Zero, new Vector2(50, 100)).Rect!).ToList();

        Host.Step();

        // Padding, three rows of 100, two gaps of 5 and padding again make 330. The rows' width is
        // 600 less 10 on each side.
        Assert.Equal(10 + 300 + 10 + 10, list.Size.Y, 2);
        Assert.All(rows, r => Assert.Equal(580, r.Size.X, 2));
        // With the pivot on the top edge, growing in height moves only the bottom, and the third
        // row begins 10 + 2 × 105 below the origin.
        Assert.Equal(-10 - 2 * 105 - 100, Rect(rows[2]).Y, 2);
    }

    [Fact]
    public void A_grid_fills_rows_of_its_column_count_from_the_top_left()
    {
        var canvas = MakeCanvas();
        var field = Box(canvas, "Field", Vector2.Zero, new Vector2(960, 1440)).Rect!;
        var grid = field.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(220, 220);
        grid.Spacing = new Vector2(20, 20);
        grid.ConstraintCount = 4;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        var cells = Enumerable.Range(0, 6).Select(i => Box(grid, "C" + i, Vector2.Zero, new Vector2(1, 1)).Rect!).ToList();

        Host.Step();

        // Four columns of 220 with 20 between is 940 wide, centred in 960.
        Assert.Equal(new RectF(-470, 500, 220, 220), Rect(cells[0]));
        Assert.Equal(new RectF(250, 500, 220, 220), Rect(cells[3]));
        // The fifth cell opens the second row, 240 lower. It begins at the left column although
        // that row holds only two cells: the grid is centred as a whole, not row by row.
        Assert.Equal(new RectF(-470, 260, 220, 220), Rect(cells[4]));
    }

    /// <summary>The child's rectangle in its parent's local space.</summary>
    private static RectF Rect(RectTransform rt)
    {
        // LocalRect is relative to the child's own pivot, and LocalMatrix carries its lower left
        // corner into the parent. The size is passed on unchanged, so the result holds only for
        // children without rotation or scale.
        var r = rt.LocalRect;
        var min = Vector2.Transform(new Vector2(r.X, r.Y), rt.LocalMatrix);
        return new RectF(min.X, min.Y, r.Width, r.Height);
    }
}
