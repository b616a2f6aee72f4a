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
        var lines = _text.Replace("\r\n", "\n").Split('\n');
        var lh = TextLayout.LineHeight(MeasureSize) * em / MeasureSize;
        var widths = lines.Select(l => TextLayout.Width(l, MeasureSize, Bold) * em / MeasureSize).ToArray();
        var blockW = widths.Max();
        var blockH = lines.Length * lh;
        var h = Anchor.Horizontal();
        var left = -h * blockW;
        var top = (1 - Anchor.Vertical()) * blockH;
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            var x = left + h * (blockW - widths[i]);
            var q = ScreenQuad.From(toPixels, new RectF(x, top - (i + 1) * lh, widths[i], lh));
            var px = lh > 0 ? q.Rect.Height / lh : 0;
            list.DrawText(lines[i], q.Rect, em * px, Color, q.Rotation, Bold);
        }
    }
}
