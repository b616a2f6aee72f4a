/*
 * Checks where the vertical, horizontal and grid layout groups put their children and how a group
 * fits its own height to them. Each test builds a group with boxes of known size, runs a frame
 * with Host.Step so that the layout is applied, and compares the results with sums worked out by
 * hand. Positions are read through the Rect helper, in the local space of the group, where y grows
 * upwards and the origin is the group's pivot. Changes made after a step, such as hiding a row or
 * lengthening a text, need another step before they show.
 */
using System.Numerics;
using Wrenmark.Engine.UI;

namespace Wrenmark.Engine.Tests.UI;

public sealed class LayoutTests : UiTest
{
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -340, 240, 20)]
    [InlineData(TextAnchor.MiddleCenter, -30, 130, -90)]
    [InlineData(TextAnchor.LowerRight, 280, 20, -200)]
    public void A_vertical_group_stacks_children_with_padding_spacing_and_alignment(TextAnchor alignment, float firstLeft, float firstTop, float lastBottom)
    {
        // The panel spans -400 to 400 and -300 to 300. Padding is given as left, right, top,
        // bottom, which leaves x -340 to 380 and y -200 to 240. The content is 50 + 20 + 150 = 220
        // high, so centred on y 20 it runs from 130 down to -90, and A, 100 wide and centred on x
        // 20, starts at -30.
        var canvas = MakeCanvas();
        var panel = Box(canvas, "Panel", Vector2.Zero, new Vector2(800, 600));
        var group = panel.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(60, 20, 60, 100);
        group.Spacing = 20;
        group.ChildAlignment = alignment;
        // The odd starting position must be overwritten by the group.
        var a = Box(group, "A", new Vector2(999, 999), new Vector2(100, 50)).Rect!;
        // An inactive child takes neither height nor spacing; counted, this one would add 520 to
        // the content.
        Box(group, "Off", Vector2.Zero, new Vector2(100, 500)).SetActive(false);
        var b = Box(group, "B", Vector2.Zero, new Vector2(200, 150)).Rect!;
        // A corner pivot on B checks that the group places rectangles by their edges, whatever
        // point the position refers to.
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
        // With the pivot on the top edge, the list's top stays at local y 0 while its height is
        // fitted, so the rows can be checked with fixed numbers.
        list.Pivot = new Vector2(0.5f, 1);
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = Padding.All(10);
        group.Spacing = 5;
        group.ControlChildWidth = true;
        group.FitContentHeight = true;
        var rows = Enumerable.Range(0, 3).Select(i => Box(group, "R" + i, Vector2.Zero, new Vector2(50, 100)).Rect!).ToList();

        Host.Step();

        // Top padding, three rows of 100, two gaps of 5 and bottom padding give 330. The width
        // stays 600, which leaves 580 for each row between the paddings.
        Assert.Equal(10 + 300 + 10 + 10, list.Size.Y, 2);
        Assert.All(rows, r => Assert.Equal(580, r.Size.X, 2));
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
        // Columns are 240 apart, so the fourth starts at -470 + 720 = 250. The fifth cell opens
        // the second row 240 lower, at the same left edge as the first: the short row is not
        // centred by itself.
        Assert.Equal(new RectF(250, 500, 220, 220), Rect(cells[3]));
        Assert.Equal(new RectF(-470, 260, 220, 220), Rect(cells[4]));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -340, 240, -120)]
    [InlineData(TextAnchor.MiddleCenter, -165, 45, 55)]
    [InlineData(TextAnchor.LowerRight, 10, -150, 230)]
    public void A_horizontal_group_lines_children_up_with_padding_spacing_and_alignment(TextAnchor alignment, float firstLeft, float firstTop, float lastLeft)
    {
        // The padded area is again x -340 to 380 and y -200 to 240, and the content is 200 + 20 +
        // 150 = 370 wide. Centred on x 20 it starts at -165, with B 220 further on at 55. Across
        // the row A is aligned by its own height: 50 centred on y 20 puts its top at 45.
        var canvas = MakeCanvas();
        var row = Box(canvas, "Row", Vector2.Zero, new Vector2(800, 600));
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new Padding(60, 20, 60, 100);
        group.Spacing = 20;
        group.ChildAlignment = alignment;
        var a = Box(group, "A", new Vector2(999, 999), new Vector2(200, 50)).Rect!;
        Box(group, "Off", Vector2.Zero, new Vector2(500, 100)).SetActive(false);
        var b = Box(group, "B", Vector2.Zero, new Vector2(150, 150)).Rect!;
        b.Pivot = new Vector2(0, 1);

        Host.Step();

        Assert.Equal(firstLeft, Rect(a).X, 2);
        Assert.Equal(firstTop, Rect(a).YMax, 2);
        Assert.Equal(Rect(a).XMax + 20, Rect(b).X, 2);
        Assert.Equal(lastLeft, Rect(b).X, 2);
    }

    [Fact]
    public void A_row_shown_or_hidden_opens_or_closes_its_place_in_the_next_frame_and_the_group_fits_around_it()
    {
        var canvas = MakeCanvas();
        var column = Box(canvas, "Column", Vector2.Zero, new Vector2(600, 10)).Rect!;
        var group = column.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        group.FitContentHeight = true;
        var first = Box(group, "First", Vector2.Zero, new Vector2(600, 100)).Rect!;
        var middle = Box(group, "Middle", Vector2.Zero, new Vector2(600, 100));
        var last = Box(group, "Last", Vector2.Zero, new Vector2(600, 100)).Rect!;

        Host.Step();
        // Three rows and two gaps make 320; with the middle row hidden, two rows and one gap make
        // 210. Positions are compared between rows, because fitting the height also moves the
        // column's edges around its pivot.
        Assert.Equal(320, column.Size.Y, 2);
        Assert.Equal(Rect(first).Y - 220, Rect(last).Y, 2);

        middle.SetActive(false);
        Host.Step();
        Assert.Equal(210, column.Size.Y, 2);
        Assert.Equal(Rect(first).Y - 10, Rect(last).YMax, 2);

        middle.SetActive(true);
        Host.Step();
        Assert.Equal(320, column.Size.Y, 2);
        Assert.Equal(Rect(middle.Rect!).Y - 10, Rect(last).YMax, 2);
    }

    [Fact]
    public void Elements_give_their_rows_a_preferred_or_least_height_or_their_texts_height_measured_at_the_width_the_column_gives()
    {
        var canvas = MakeCanvas();
        var column = Box(canvas, "Column", Vector2.Zero, new Vector2(400, 10)).Rect!;
        var group = column.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ControlChildWidth = true;
        group.FitContentHeight = true;
        var fixedRow = Box(group, "Fixed", Vector2.Zero, new Vector2(100, 40));
        fixedRow.AddComponent<LayoutElement>().PreferredHeight = 90;
        var least = Box(group, "Least", Vector2.Zero, new Vector2(100, 30));
        least.AddComponent<LayoutElement>().MinHeight = 70;
        // The box starts 2000 wide, where the twelve words would fit on one line of about 1122
        // units. At the column's 400 four words fit on a line, so a height measured before the
        // width was set would be too small.
        var message = Box(group, "Message", Vector2.Zero, new Vector2(2000, 10));
        var text = message.AddComponent<Wrenmark.Engine.UI.Text>();
        text.FontSize = 40;
        text.Value = string.Join(' ', Enumerable.Repeat("word", 12));
        message.AddComponent<LayoutElement>().FitsText = true;

        // One frame: the column gives the text its width before its lines are counted.
        Host.Step();

        var lines = text.Lines().Count;
        Assert.True(lines > 1, "the text should wrap at 400");
        Assert.Equal(400, message.Rect!.Size.X, 2);
        Assert.Equal(lines * text.LineHeight, message.Rect.Size.Y, 2);
        Assert.Equal(90, fixedRow.Rect!.Size.Y, 2);
        Assert.Equal(70, least.Rect!.Size.Y, 2);
        Assert.Equal(90 + 70 + lines * text.LineHeight, column.Size.Y, 2);

        // A longer text must raise both its row and the column without any layout property being
        // touched.
        text.Value += " and some more words for a longer language";
        Host.Step();
        Assert.True(text.Lines().Count > lines);
        Assert.Equal(90 + 70 + text.Lines().Count * text.LineHeight, column.Size.Y, 2);
    }

    [Fact]
    public void A_panel_that_fits_its_rows_keeps_its_frame_stretched_and_its_title_and_close_button_at_its_top()
    {
        var canvas = MakeCanvas();
        var panel = Box(canvas, "Panel", Vector2.Zero, new Vector2(900, 1000)).Rect!;
        var group = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(0, 0, 140, 60);
        group.Spacing = 30;
        group.FitContentHeight = true;
        group.ChildAlignment = TextAnchor.UpperCenter;
        var frame = Box(group, "Frame", Vector2.Zero, new Vector2(-16, -16)).Rect!;
        // When stretched, Size is added to the parent's size, so -16 leaves a margin of 8 on every
        // side. IgnoreLayout keeps the frame out of the stacking and out of the fitted height.
        frame.Stretch = true;
        frame.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        var close = Box(group, "Close", new Vector2(-24, -24), new Vector2(96, 96)).Rect!;
        // The anchor is the panel's top right corner, so the button has to follow that corner when
        // the height changes.
        close.Anchor = new Vector2(1, 1);
        close.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        var rows = Enumerable.Range(0, 3).Select(i => Box(group, "Row" + i, Vector2.Zero, new Vector2(760, 120))).ToList();

        Host.Step();
        Assert.Equal(140 + 3 * 120 + 2 * 30 + 60, panel.Size.Y, 2);
        AssertFramed();

        rows[1].SetActive(false);
        Host.Step();
        Assert.Equal(140 + 2 * 120 + 30 + 60, panel.Size.Y, 2);
        Assert.Equal(panel.LocalRect.YMax - 140, Rect(rows[0].Rect!).YMax, 2);
        Assert.Equal(Rect(rows[0].Rect!).Y - 30, Rect(rows[2].Rect!).YMax, 2);
        AssertFramed();

        void AssertFramed()
        {
            // Read anew on each call, since the panel's height goes from 620 to 470 between the
            // two checks.
            var outer = panel.LocalRect;
            Assert.Equal(new RectF(outer.X + 8, outer.Y + 8, outer.Width - 16, outer.Height - 16), Rect(frame));
            Assert.Equal(outer.XMax - 24, Rect(close).Center.X, 2);
            Assert.Equal(outer.YMax - 24, Rect(close).Center.Y, 2);
        }
    }

    /// <summary>The child's rectangle in its parent's local space.</summary>
    private static RectF Rect(RectTransform rt)
    {
        // Only the lower left corner goes through the matrix, while width and height are taken
        // over unchanged. That holds for boxes without rotation or scale, like those in these
        // tests.
        var r = rt.LocalRect;
        var min = Vector2.Transform(new Vector2(r.X, r.Y), rt.LocalMatrix);
        return new RectF(min.X, min.Y, r.Width, r.Height);
    }
}
