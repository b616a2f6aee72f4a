using Wrenmark.Engine.Text;

namespace Wrenmark.Engine.UI;

/// <summary>
/// The lines an input field shows its text in, and the x of every caret place along each line. A line
/// broken at a space leaves that space out (it stands for the break), so the caret has one place on either
/// side of it; a word wider than the field is broken between characters. Kept until the text, the size,
/// the width or the metrics change.
/// </summary>
internal sealed class InputFieldLayout
{
    /// <summary>Characters <see cref="Start"/> to <see cref="End"/> (excluded); Offsets[j] is the width of the first j.</summary>
    internal sealed record Line(int Start, int End, string Text, float[] Offsets)
    {
        public float Width => Offsets[^1];
    }

    private string? _text;
    private float _size, _width;
    private bool _bold, _wrap;
    private IFontMetrics? _metrics;

    public List<Line> Lines { get; } = new();

    /// <param name="width">Width to wrap at; 0 keeps the text on one line.</param>
    public void Update(string text, float fontSize, float width, bool bold, bool multiLine)
    {
        var metrics = FontMetrics.Current;
        if (ReferenceEquals(text, _text) && fontSize == _size && width == _width && bold == _bold && multiLine == _wrap
            && ReferenceEquals(metrics, _metrics))
            return;
        (_text, _size, _width, _bold, _wrap, _metrics) = (text, fontSize, width, bold, multiLine, metrics);
        Lines.Clear();
        if (!multiLine)
        {
            Lines.Add(Measured(text, 0, text.Length, text.Length));
            return;
        }
        var start = 0;
        while (true)
        {
            var newLine = text.IndexOf('\n', start);
            var end = newLine < 0 ? text.Length : newLine;
            Wrap(text, start, end, width);
            if (newLine < 0) return;
            start = newLine + 1;
        }
    }

    private Line Measured(string text, int start, int end, int count)
    {
        var offsets = new float[count + 1];
        for (var j = 1; j <= count; j++) offsets[j] = TextLayout.Width(text.Substring(start, j), _size, _bold);
        return new Line(start, end, text[start..end], offsets);
    }

    /// <summary>Breaks characters start to end (one paragraph) into lines no wider than the width.</summary>
    private void Wrap(string text, int start, int end, float width)
    {
        var offsets = new List<float>();
        var s = start;
        while (true)
        {
            offsets.Clear();
            offsets.Add(0);
            var lineEnd = end;
            var next = -1;
            var lastSpace = -1;
            for (var e = s; e < end; e++)
            {
                var w = TextLayout.Width(text.Substring(s, e + 1 - s), _size, _bold);
                if (width > 0 && w > width && e > s)
                {
                    if (text[e] == ' ') (lineEnd, next) = (e, e + 1);
                    else if (lastSpace > s)
                    {
                        (lineEnd, next) = (lastSpace, lastSpace + 1);
                        offsets.RemoveRange(lastSpace - s + 1, offsets.Count - (lastSpace - s + 1));
                    }
                    else (lineEnd, next) = (e, e);
                    break;
                }
                if (text[e] == ' ') lastSpace = e;
                offsets.Add(w);
            }
            Lines.Add(new Line(s, lineEnd, text[s..lineEnd], offsets.ToArray()));
            if (next < 0) return;
            s = next;
        }
    }

    /// <summary>
    /// The line the caret at the index is on. Where a word was broken between characters the index ends one
    /// line and starts the next: <paramref name="atEnd"/> picks the first.
    /// </summary>
    public int LineOf(int index, bool atEnd = false)
    {
        var i = 0;
        while (i + 1 < Lines.Count && Lines[i + 1].Start <= index) i++;
        if (atEnd && i > 0 && Lines[i - 1].End == index) i--;
        return i;
    }

    /// <summary>The caret place on the line nearest to x (measured from the line's left end).</summary>
    public int IndexAt(int line, float x)
    {
        var l = Lines[line];
        var best = 0;
        for (var j = 1; j < l.Offsets.Length; j++)
            if (MathF.Abs(l.Offsets[j] - x) < MathF.Abs(l.Offsets[best] - x)) best = j;
        return l.Start + best;
    }

    /// <summary>x of the index on its line, from the line's left end.</summary>
    public float OffsetOf(int line, int index)
    {
        var l = Lines[line];
        return l.Offsets[Math.Clamp(index - l.Start, 0, l.Offsets.Length - 1)];
    }

    /// <summary>Whether the line ends where the next one starts (a word broken between characters).</summary>
    public bool EndsInsideWord(int line) => line + 1 < Lines.Count && Lines[line + 1].Start == Lines[line].End;
}
