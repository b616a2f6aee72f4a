using System.Numerics;

namespace Wrenmark.Engine.Text;

/// <summary>
/// Measures text for layout. The window host installs the real font's metrics. One object measures a
/// text alike every time, as layouts are kept per metrics object; measuring differently takes a new one.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Width and height in pixels of the text at the given size, in the face it is drawn in.</summary>
    Vector2 Measure(string text, float fontSize, bool bold = false);
}

public static class FontMetrics
{
    private static IFontMetrics _unhosted = new ApproximateFontMetrics();

    /// <summary>The current runtime's metrics (the process's when no runtime is current).</summary>
    public static IFontMetrics Current
    {
        get => Runtime.CurrentOrNull?.Fonts ?? _unhosted;
        set
        {
            if (Runtime.CurrentOrNull is { } runtime) runtime.Fonts = value;
            else _unhosted = value;
        }
    }
}

/// <summary>Headless metrics: an average glyph width close to a sans-serif face's.</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    // A bold face runs a little wider than its regular one.
    private const float BoldWidth = 1.06f;

    public Vector2 Measure(string text, float fontSize, bool bold = false)
    {
        float w = 0;
        foreach (var ch in text)
            w += ch == ' ' ? 0.28f : char.IsUpper(ch) || char.IsDigit(ch) ? 0.62f : 0.52f;
        return new Vector2(w * fontSize * (bold ? BoldWidth : 1), fontSize * 1.2f);
    }
}
