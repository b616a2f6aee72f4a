namespace Wrenmark.Engine.Text;

/// <summary>Breaks text into lines with the current font metrics (interface text and world text alike).</summary>
public static class TextLayout
{
    public static float LineHeight(float fontSize) => FontMetrics.Current.Measure("Ag", fontSize).Y;

    /// <summary>Width in the face the text is drawn in: bold runs wider than regular.</summary>
    public static float Width(string text, float fontSize, bool bold = false) =>
        text.Length == 0 ? 0 : FontMetrics.Current.Measure(text, fontSize, bold).X;

    /// <summary>
    /// Lines of the text: always split at line breaks; with a positive <paramref name="maxWidth"/> also wrapped
    /// at spaces, and a word wider than the line is broken between characters.
    /// </summary>
    public static List<string> Lines(string text, float fontSize, float maxWidth, bool bold = false)
    {
        var lines = new List<string>();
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
                line = word;
                while (line.Length > 1 && Width(line, fontSize, bold) > maxWidth)
                {
                    var cut = 1;
                    while (cut < line.Length && Width(line[..(cut + 1)], fontSize, bold) <= maxWidth) cut++;
                    lines.Add(line[..cut]);
                    line = line[cut..];
                }
            }
            lines.Add(line);
        }
        return lines;
    }
}
