using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Gui;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Text;

namespace Wrenmark.Support;

/// <summary>
/// The log window's list, virtualised: an entry is wrapped and drawn only once it meets the view; the
/// others are known by their height alone, estimated from their line breaks until first shown. A frame
/// therefore costs what the visible rows cost, however many entries are kept.
/// </summary>
internal sealed class LogListView
{
    private readonly RowHeights _heights = new();
    private readonly List<int> _breaks = new();
    private readonly Dictionary<long, string[]> _wrapped = new();
    private long _baseId;
    private int _dead;
    private int _clears = -1;
    private float _width = -1, _fontSize = -1;
    private bool _collapse;
    private float _lineHeight, _gap;
    private double _lastMax;

    /// <summary>Entries wrapped and drawn in the last frame.</summary>
    public int RowsDrawn { get; private set; }

    /// <summary>Height of the whole list as it stands, measured rows exact and the others estimated.</summary>
    public double ContentHeight => _heights.Total;

    /// <summary>Draws the list into <paramref name="area"/> and returns the scroll position after wheel and scroll bar.</summary>
    public Vector2 Draw(LogHistory logs, RectF area, Vector2 scroll, bool collapse, Func<RuntimeLogWindow.Log, Color> colourOf)
    {
        var style = Gui.Style;
        var width = Math.Max(1, area.Width - style.ScrollBarWidth);
        var wasAtEnd = scroll.Y >= _lastMax - 0.5;
        // What dropping the oldest entries takes from the top, so the rows in view stay in view.
        var dropped = logs.Clears == _clears ? _heights.Prefix((int)Math.Min(logs.FirstId - _baseId, _heights.Count)) : 0;
        Sync(logs, collapse, width, style.FontSize, style.Spacing);

        var total = _heights.Total;
        // A view resting at the end follows new entries, as a console does.
        if (wasAtEnd) scroll.Y = (float)Math.Max(0, total - area.Height);
        else scroll.Y = (float)Math.Max(0, scroll.Y - dropped);
        scroll = Gui.BeginScrollView(area, scroll, new RectF(0, 0, width, (float)total));
        _lastMax = Math.Max(0, total - area.Height);

        var top = (double)scroll.Y;
        var bottom = top + area.Height;
        var row = _heights.IndexAt(top);
        var y = _heights.Prefix(row);
        var drawn = 0;
        for (; row < _heights.Count && y < bottom; row++)
        {
            if (_heights[row] == 0) continue;
            var index = row - _dead;
            var entry = logs[index];
            var lines = Wrapped(row, entry);
            Gui.ContentColor = colourOf(entry);
            var firstLine = Math.Max(0, (int)((top - y) / _lineHeight));
            for (var i = firstLine; i < lines.Length && y + i * _lineHeight < bottom; i++)
                if (lines[i].Length > 0) Gui.Label(new RectF(0, (float)(y + i * _lineHeight), width, _lineHeight), lines[i]);
            y += _heights[row];
            drawn++;
        }
        Gui.EndScrollView();
        RowsDrawn = drawn;
        return scroll;
    }

    private void Sync(LogHistory logs, bool collapse, float width, float fontSize, float gap)
    {
        if (logs.Clears != _clears)
        {
            _clears = logs.Clears;
            _baseId = logs.FirstId;
            _dead = 0;
            _breaks.Clear();
            _wrapped.Clear();
            _heights.Clear();
        }

        var rebuild = false;
        if (width != _width || fontSize != _fontSize || gap != _gap)
        {
            _width = width;
            _fontSize = fontSize;
            _gap = gap;
            _lineHeight = Gui.LineHeight(fontSize);
            _wrapped.Clear();
            rebuild = true;
        }
        if (collapse != _collapse)
        {
            _collapse = collapse;
            rebuild = true;
        }

        // Entries dropped from the front keep their rows, at no height, until enough are dead to shift.
        var dropped = false;
        while (_baseId + _dead < logs.FirstId && _dead < _breaks.Count)
        {
            _wrapped.Remove(_baseId + _dead);
            if (!rebuild) _heights.Set(_dead, 0);
            _dead++;
            dropped = true;
        }
        if (_baseId + _dead < logs.FirstId)
        {
            // Everything kept so far was dropped, and more.
            _baseId = logs.FirstId;
            _dead = 0;
            _breaks.Clear();
            _heights.Clear();
            _wrapped.Clear();
        }
        if (_dead >= 1024 && _dead * 2 >= _breaks.Count)
        {
            _breaks.RemoveRange(0, _dead);
            _baseId += _dead;
            _dead = 0;
            rebuild = true;
        }
        // The new oldest entry is never hidden as a repeat.
        if (dropped && !rebuild && _collapse && _dead < _breaks.Count) _heights.Set(_dead, HeightOf(_dead, logs));

        for (var row = _breaks.Count; row - _dead < logs.Count; row++)
        {
            var entry = logs[row - _dead];
            var trace = Trace(entry);
            _breaks.Add(LineCount(entry.message) + (trace.Length == 0 ? 0 : LineCount(trace)));
            if (!rebuild) _heights.Add(HeightOf(row, logs));
        }
        if (rebuild) _heights.Rebuild(_breaks.Count, row => row < _dead ? 0 : HeightOf(row, logs));
    }

    private double HeightOf(int row, LogHistory logs)
    {
        var index = row - _dead;
        if (_collapse && logs.IsRepeat(index)) return 0;
        var lines = _wrapped.TryGetValue(_baseId + row, out var wrapped) ? wrapped.Length : _breaks[row];
        return lines * _lineHeight + _gap;
    }

    private string[] Wrapped(int row, RuntimeLogWindow.Log entry)
    {
        var id = _baseId + row;
        if (_wrapped.TryGetValue(id, out var lines)) return lines;
        var message = TextLayout.Lines(entry.message, _fontSize, _width);
        var trace = Trace(entry);
        lines = trace.Length == 0 ? message.ToArray() : [.. message, .. TextLayout.Lines(trace, _fontSize, _width)];
        _wrapped[id] = lines;
        _heights.Set(row, lines.Length * _lineHeight + _gap);
        return lines;
    }

    // The trailing line break of a captured trace would only add an empty line.
    private static string Trace(RuntimeLogWindow.Log entry) => entry.stackTrace.TrimEnd('\r', '\n');

    private static int LineCount(string text)
    {
        var count = 1;
        foreach (var c in text)
            if (c == '\n') count++;
        return count;
    }
}
