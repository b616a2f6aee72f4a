using System.Numerics;

namespace Wrenmark.Engine.Text;

/// <summary>
/// Breaks text into lines with the current font metrics (interface text and world text alike).
/// Sizes are remembered per thread for the metrics in use, as a metrics object measures the same text
/// alike every time: the same texts are measured every frame, and a host's measuring may be a native
/// call that allocates.
/// </summary>
public static class TextLayout
{
    public static float LineHeight(float fontSize) => Measure("Ag", fontSize, false).Y;

    /// <summary>Width in the face the text is drawn in: bold runs wider than regular.</summary>
    public static float Width(string text, float fontSize, bool bold = false) =>
        text.Length == 0 ? 0 : Measure(text, fontSize, bold).X;

    // Enough for every text on screen; a text that changes each frame only fills it to the next clearing.
    private const int RememberedSizes = 1024;

    private sealed class Sizes
    {
        public IFontMetrics? Metrics;
        public readonly Dictionary<(string Text, float Size, bool Bold), Vector2> Measured = new();
    }

    [ThreadStatic] private static Sizes? _sizes;

    private static Vector2 Measure(string text, float fontSize, bool bold)
    {
        var metrics = FontMetrics.Current;
        var sizes = _sizes ??= new Sizes();
        if (!ReferenceEquals(sizes.Metrics, metrics))
        {
            sizes.Measured.Clear();
            sizes.Metrics = metrics;
        }
        if (sizes.Measured.TryGetValue((text, fontSize, bold), out var size)) return size;
        size = metrics.Measure(text, fontSize, bold);
        if (sizes.Measured.Count >= RememberedSizes) sizes.Measured.Clear();
        sizes.Measured[(text, fontSize, bold)] = size;
        return size;
    }

    /// <summary>
    /// Lines of the text: always split at line breaks; with a positive <paramref name="maxWidth"/> also wrapped
    /// at spaces, and a word wider than the line is broken between characters.
    /// </summary>
    public static List<string> Lines(string text, float fontSize, float maxWidth, bool bold = false)
    {
        var lines = new List<string>();
        Lines(text, fontSize, maxWidth, bold, lines);
        return lines;
    }

    /// <summary>As <see cref="Lines(string, float, float, bool)"/>, into a list the caller keeps; it is cleared first.</summary>
    public static void Lines(string text, float fontSize, float maxWidth, bool bold, List<string> lines)
    {
        lines.Clear();
        var wraps = maxWidth > 0 && !float.IsInfinity(maxWidth);
        // Most texts are one line that fits, taken as it is.
        if (!text.Contains('\n') && (!wraps || Width(text, fontSize, bold) <= maxWidth))
        {
            lines.Add(text);
            return;
        }
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxWidth <= 0 || float.IsInfinity(maxWidth) || Width(raw, fontSize, bold) <= maxWidth)
            {
                lines.Add(raw);
                continue;
            }
            var line = "";
            foreach (var word in raw.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (Width(candidate, fontSize, bold) <= maxWidth)
                {
                    line = candidate;
                    continue;
                }
                if (line.Length > 0) lines.Add(line);
                var start = 0;
                int cut;
                while ((cut = FittingPrefix(word, start, fontSize, maxWidth, bold)) < word.Length - start)
                {
                    lines.Add(word.Substring(start, cut));
                    start += cut;
                }
                line = start == 0 ? word : word[start..];
            }
            lines.Add(line);
        }
    }

    /// <summary>
    /// How many characters of <paramref name="word"/> from <paramref name="start"/> fit the width, at least one;
    /// all that are left when they fit. Only prefixes up to about twice the answer are measured, so breaking a
    /// very long word costs in proportion to its length rather than to its square.
    /// </summary>
    private static int FittingPrefix(string word, int start, float fontSize, float maxWidth, bool bold)
    {
        var left = word.Length - start;
        bool Fits(int count) => Width(word.Substring(start, count), fontSize, bold) <= maxWidth;
        // Widths only grow with the text: double until a prefix is too wide, then halve the gap.
        int fits = 1, tooWide = -1;
        for (var n = 2; tooWide < 0; n *= 2)
        {
            var count = Math.Min(n, left);
            if (count <= fits) return left;
            if (Fits(count)) fits = count;
            else tooWide = count;
            if (fits == left) return left;
        }
        while (tooWide - fits > 1)
        {
            var mid = fits + (tooWide - fits) / 2;
            if (Fits(mid)) fits = mid;
            else tooWide = mid;
        }
        return fits;
    }
}
