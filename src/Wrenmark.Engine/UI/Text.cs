using System.Numerics;
using Wrenmark.Engine.Text;

namespace Wrenmark.Engine.UI;

/// <summary>Interface text: wrapped to the rectangle's width and aligned in it; it may overflow below.</summary>
public sealed class Text : Graphic
{
    private string _value = "";

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    /// <summary>In canvas units.</summary>
    public float FontSize { get; set; } = 40;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; }
    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Set while an input field shows its text through this component.</summary>
    internal InputField? Field { get; set; }

    public float LineHeight => TextLayout.LineHeight(FontSize) * LineSpacing;

    // The last layout, kept while the text, its size, its width and the metrics stay the same.
    private List<string>? _lines;
    private float[] _widths = [];
    private string? _laidValue;
    private float _laidSize, _laidWidth;
    private bool _laidBold;
    private IFontMetrics? _laidMetrics;

    /// <summary>The lines as laid out at the rectangle's current width; not to be changed by the caller.</summary>
    public List<string> Lines()
    {
        var width = Wrap && RectTransform is { } rt ? rt.Size.X : 0;
        var metrics = FontMetrics.Current;
        if (_lines is not null && ReferenceEquals(_laidValue, _value) && _laidSize == FontSize && _laidWidth == width && _laidBold == Bold && ReferenceEquals(_laidMetrics, metrics))
            return _lines;
        TextLayout.Lines(_value, FontSize, width, Bold, _lines ??= new List<string>());
        if (_widths.Length < _lines.Count) _widths = new float[_lines.Count];
        for (var i = 0; i < _lines.Count; i++) _widths[i] = _lines[i].Length == 0 ? 0 : TextLayout.Width(_lines[i], FontSize, Bold);
        (_laidValue, _laidSize, _laidWidth, _laidBold, _laidMetrics) = (_value, FontSize, width, Bold, metrics);
        return _lines;
    }

    private float _widest;
    private string? _widestValue;
    private float _widestSize;
    private bool _widestBold;
    private IFontMetrics? _widestMetrics;

    /// <summary>Width of the widest line without wrapping, and the height of the wrapped text.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var metrics = FontMetrics.Current;
            if (!ReferenceEquals(_widestValue, _value) || _widestSize != FontSize || _widestBold != Bold || !ReferenceEquals(_widestMetrics, metrics))
            {
                _widest = TextLayout.Lines(_value, FontSize, 0).Select(l => TextLayout.Width(l, FontSize, Bold)).DefaultIfEmpty(0).Max();
                (_widestValue, _widestSize, _widestBold, _widestMetrics) = (_value, FontSize, Bold, metrics);
            }
            return new Vector2(_widest, Lines().Count * LineHeight);
        }
    }

    internal override void Draw(UiDrawContext ctx, Matrix3x2 toPixels)
    {
        if (Field is { IsAlive: true } field && field.TextComponent == this)
        {
            field.DrawText(ctx, toPixels);
            return;
        }
        if (RectTransform is not { } rt || _value.Length == 0) return;
        var color = DrawnColor;
        if (color.A <= 0) return;
        var rect = rt.LocalRect;
        var lines = Lines();
        var lh = LineHeight;
        var total = lines.Count * lh;
        var v = Alignment.Vertical();
        var top = rect.Y + v * rect.Height + (1 - v) * total;
        var h = Alignment.Horizontal();
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].Length == 0) continue;
            var w = _widths[i];
            var x = rect.X + h * (rect.Width - w);
            var q = ScreenQuad.From(toPixels, new RectF(x, top - (i + 1) * lh, w, lh));
            ctx.List.DrawText(lines[i], q.Rect, FontSize * q.UnitsToPixels, color, q.Rotation, Bold);
        }
    }
}
