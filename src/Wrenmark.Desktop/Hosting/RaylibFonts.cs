using System.Numerics;
using Raylib_cs;
using Wrenmark.Engine.Text;
using Wrenmark.Game;

namespace Wrenmark.Desktop.Hosting;

/// <summary>
/// The bundled faces rasterised by Raylib at a few sizes. Measures with the very glyphs it draws, so
/// the engine's layout and the picture agree.
/// </summary>
internal sealed class RaylibFonts : IFontMetrics, IDisposable
{
    private readonly Font[] _regular;
    private readonly Font[] _bold;
    private readonly float _superSample;

    public RaylibFonts(float superSample)
    {
        _superSample = superSample;
        _regular = LoadFace(GameFiles.RegularFont);
        _bold = LoadFace(GameFiles.BoldFont);
    }

    private static Font[] LoadFace(string face)
    {
        var ttf = FontFaces.Read(face);
        var has = new TrueTypeMetrics(ttf).Codepoints;
        var codepoints = FontFaces.Codepoints().Where(has.Contains).ToArray();
        var fonts = new Font[FontFaces.BaseSizes.Length];
        for (var i = 0; i < fonts.Length; i++)
        {
            var font = Raylib.LoadFontFromMemory(".ttf", ttf, FontFaces.BaseSizes[i], codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(font)) throw new InvalidDataException($"The font {face} could not be loaded.");
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            fonts[i] = font;
        }
        return fonts;
    }

    private Font Pick(float pixelSize, bool bold)
    {
        var baseSize = FontFaces.PickBaseSize(pixelSize);
        var index = Array.IndexOf(FontFaces.BaseSizes, baseSize);
        return bold ? _bold[index] : _regular[index];
    }

    public Vector2 Measure(string text, float fontSize, bool bold = false)
    {
        if (fontSize <= 0 || string.IsNullOrEmpty(text)) return new Vector2(0, Math.Max(fontSize, 0));
        var pixel = fontSize * _superSample;
        var font = Pick(pixel, bold);
        var lines = text.Split('\n');
        float widest = 0;
        foreach (var line in lines)
            if (line.Length > 0) widest = Math.Max(widest, Raylib.MeasureTextEx(font, line, pixel, 0).X);
        return new Vector2(widest / _superSample, fontSize + (lines.Length - 1) * fontSize * FontFaces.LineSpacing);
    }

    /// <summary>Draws at a render-target position with a size in render-target pixels.</summary>
    public void Draw(string text, Vector2 topLeft, float pixelSize, Raylib_cs.Color color, bool bold)
    {
        var font = Pick(pixelSize, bold);
        var y = topLeft.Y;
        foreach (var line in text.Split('\n'))
        {
            if (line.Length > 0) Raylib.DrawTextEx(font, line, new Vector2(topLeft.X, y), pixelSize, 0, color);
            y += pixelSize * FontFaces.LineSpacing;
        }
    }

    public void Dispose()
    {
        foreach (var f in _regular.Concat(_bold)) Raylib.UnloadFont(f);
    }
}
