using System.Numerics;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Engine.World;

/// <summary>Text in the world: lines split at line breaks, placed by <see cref="Anchor"/> around the object.</summary>
public sealed class TextMesh : Renderer
{
    private const float MeasureSize = 100;
    private string _text = "";

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    // The lines and their widths at the measuring size, kept while the text, the face and the metrics stay.
    private string[] _lines = [];
    private float[] _widths = [];
    private string? _laidText;
    private bool _laidBold;
    private IFontMetrics? _laidMetrics;

    public float FontSize { get; set; } = 10;
    /// <summary>World units of a line's font size per ten font-size points: the line is FontSize × CharacterSize / 10 high.</summary>
    public float CharacterSize { get; set; } = 1;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }

    private float Em => FontSize * CharacterSize / 10f;

    internal override void Draw(DrawList list, Matrix3x2 toPixels)
    {
        if (_text.Length == 0 || Color.A <= 0 || Em <= 0) return;
        var em = Em;
        Lay();
        var lines = _lines;
        var lh = TextLayout.LineHeight(MeasureSize) * em / MeasureSize;
        var blockW = float.MinValue;
        foreach (var w in _widths) blockW = MathF.Max(blockW, w * em / MeasureSize);
        var blockH = lines.Length * lh;
        var h = Anchor.Horizontal();
        var left = -h * blockW;
        var top = (1 - Anchor.Vertical()) * blockH;
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            var width = _widths[i] * em / MeasureSize;
            var x = left + h * (blockW - width);
            var q = ScreenQuad.From(toPixels, new RectF(x, top - (i + 1) * lh, width, lh));
            var px = lh > 0 ? q.Rect.Height / lh : 0;
            list.DrawText(lines[i], q.Rect, em * px, Color, q.Rotation, Bold);
        }
    }

    private void Lay()
    {
        var metrics = FontMetrics.Current;
        if (string.Equals(_laidText, _text, StringComparison.Ordinal) && _laidBold == Bold && ReferenceEquals(_laidMetrics, metrics)) return;
        _lines = _text.Replace("\r\n", "\n").Split('\n');
        _widths = new float[_lines.Length];
        for (var i = 0; i < _lines.Length; i++) _widths[i] = TextLayout.Width(_lines[i], MeasureSize, Bold);
        (_laidText, _laidBold, _laidMetrics) = (_text, Bold, metrics);
    }
}
