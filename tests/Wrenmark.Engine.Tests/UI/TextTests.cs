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

    /// <summary>Counts the characters it is asked to measure: a window's font pays for each one.</summary>
    private sealed class CountingMetrics : IFontMetrics
    {
        private readonly ApproximateFontMetrics _inner = new();
        public long Characters;

        public Vector2 Measure(string text, float fontSize, bool bold = false)
        {
            Characters += text.Length;
            return _inner.Measure(text, fontSize, bold);
        }
    }

    [Fact]
    public void A_word_wider_than_the_line_breaks_into_the_longest_pieces_that_fit_measuring_in_proportion_to_its_length()
    {
        var metrics = new CountingMetrics();
        FontMetrics.Current = metrics;
        // Varied letters, so no piece is measured from what an earlier one remembered.
        var random = new Random(26);
        var word = new string(Enumerable.Range(0, 20_000).Select(_ => "aZ7mW1i"[random.Next(7)]).ToArray());

        var lines = TextLayout.Lines("Log: " + word + " end", 20, 300);

        Assert.Equal("Log:", lines[0]);
        Assert.Contains(string.Concat(lines.Skip(1)), new[] { word + " end", word + "end" });
        // Every piece but the word's last fits and would not fit with the next letter.
        var offset = 0;
        foreach (var piece in lines.Skip(1).SkipLast(1))
        {
            offset += piece.Length;
            Assert.True(TextLayout.Width(piece, 20) <= 300, $"a piece at {offset} is too wide");
            if (offset < word.Length) Assert.True(TextLayout.Width(piece + word[offset], 20) > 300, $"a piece at {offset} could take one more letter");
        }
        // Measuring the rest of the word at every cut costs hundreds of times its length here.
        Assert.InRange(metrics.Characters, word.Length, 40L * word.Length);
    }
}
