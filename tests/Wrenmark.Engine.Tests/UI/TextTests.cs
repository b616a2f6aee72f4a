/*
 * Checks that switching a label to bold measures and wraps its text anew with the bold widths,
 * instead of reusing the layout kept from the regular face.
 */
using System.Numerics;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Engine.Tests.UI;

public sealed class TextTests : UiTest
{
    [Fact]
    public void Bold_text_is_laid_out_with_the_widths_of_the_bold_face()
    {
        const string value = "Wrenmark farm";
        var regular = TextLayout.Width(value, 40);
        // Only 3% wider than the regular text: it fits on one line, while the wider bold text has
        // to wrap.
        var text = Box(MakeCanvas(), "Label", Vector2.Zero, new Vector2(regular * 1.03f, 100)).AddComponent<Wrenmark.Engine.UI.Text>();
        text.FontSize = 40;
        text.Value = value;

        Assert.Single(text.Lines());
        Assert.Equal(regular, text.PreferredSize.X);

        // Switched after a layout: the kept one must not be reused.
        text.Bold = true;
        Assert.Equal(["Wrenmark", "farm"], text.Lines());
        Assert.Equal(FontMetrics.Current.Measure(value, 40, bold: true).X, text.PreferredSize.X);
        Assert.True(text.PreferredSize.X > regular);
    }
}
