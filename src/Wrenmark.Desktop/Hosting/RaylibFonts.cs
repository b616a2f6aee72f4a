using System.Numerics;
using Raylib_cs;
using Wrenmark.Engine.Text;
using Wrenmark.Game;

namespace Wrenmark.Desktop.Hosting;

/// <summary>
/// The bundled faces, rasterised by Raylib at the pixel sizes text is actually drawn at (when first
/// drawn, a bounded number of sizes kept), so glyphs land one texel per pixel. Layout follows
/// <see cref="TrueTypeMetrics"/> at <see cref="RaylibBackend.TextLayoutScale"/>, whatever the render
/// scale, so it is the same on every display and headless; each glyph is placed at the pen position
/// those metrics give, so what is drawn spans what was measured.
/// </summary>
internal sealed unsafe class RaylibFonts : IFontMetrics, IDisposable
{
    /// <summary>Larger text is drawn from glyphs of this size scaled up: an atlas of every glyph much above it is too big.</summary>
    public const int LargestRaster = 128;
    private const int SmallestRaster = 4;
    // Enough for every size a few screens use; a resize or an animation that passes through more lets the oldest go.
    private const int KeptSizes = 32;

    private readonly Face _regular;
    private readonly Face _bold;
    private readonly TrueTypeMetrics _layout;
    private readonly Dictionary<int, Raster> _rasters = new();
    private int _uses;

    private sealed class Raster(Font font)
    {
        public readonly Font Font = font;
        public int LastUse;
    }

    /// <summary>A face's characters and their advances in whole pixels at each base size, as the layout metrics count them.</summary>
    private sealed class Face
    {
        public required byte[] Ttf;
        public required int[] Codepoints;
        public required short[] GlyphOf;
        public required int Fallback;
        public required int[][] Advances;
        public required string Name;
    }

    public RaylibFonts()
    {
        var regular = FontFaces.Read(GameFiles.RegularFont);
        var bold = FontFaces.Read(GameFiles.BoldFont);
        _layout = new TrueTypeMetrics(regular, RaylibBackend.TextLayoutScale, bold);
        _regular = LoadFace(GameFiles.RegularFont, regular);
        _bold = LoadFace(GameFiles.BoldFont, bold);
        // A face Raylib cannot read fails here, at start, rather than at its first text.
        Get(_regular, 16);
        Get(_bold, 16);
    }

    private static Face LoadFace(string name, byte[] ttf)
    {
        var metrics = new TrueTypeMetrics(ttf, RaylibBackend.TextLayoutScale);
        var has = metrics.Codepoints;
        var codepoints = FontFaces.Codepoints().Where(has.Contains).ToArray();
        var glyphOf = new short[codepoints.Max() + 1];
        Array.Fill(glyphOf, (short)-1);
        for (var i = 0; i < codepoints.Length; i++) glyphOf[codepoints[i]] = (short)i;
        // The metrics keep whole-pixel advances at each base size; one character measured at that size gives its advance back.
        var advances = new int[FontFaces.BaseSizes.Length][];
        for (var b = 0; b < advances.Length; b++)
        {
            var size = (float)FontFaces.BaseSizes[b] / RaylibBackend.TextLayoutScale;
            advances[b] = codepoints.Select(cp => (int)MathF.Round(metrics.Measure(char.ConvertFromUtf32(cp), size).X * RaylibBackend.TextLayoutScale)).ToArray();
        }
        var fallback = '?' < glyphOf.Length && glyphOf['?'] >= 0 ? glyphOf['?'] : 0;
        return new Face { Name = name, Ttf = ttf, Codepoints = codepoints, GlyphOf = glyphOf, Fallback = fallback, Advances = advances };
    }

    /// <summary>Sizes rasterised and kept now.</summary>
    public int RasterCount => _rasters.Count;

    private Font Get(Face face, int size)
    {
        var key = size * 2 + (face == _bold ? 1 : 0);
        if (!_rasters.TryGetValue(key, out var raster))
        {
            if (_rasters.Count >= KeptSizes) Evict();
            var font = Raylib.LoadFontFromMemory(".ttf", face.Ttf, size, face.Codepoints, face.Codepoints.Length);
            if (!Raylib.IsFontValid(font) || font.GlyphCount != face.Codepoints.Length)
                throw new InvalidDataException($"The font {face.Name} could not be loaded.");
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            // The atlas holds the glyphs; their separate copies are only kept by Raylib for re-packing, which never happens here.
            for (var i = 0; i < font.GlyphCount; i++)
            {
                Raylib.UnloadImage(font.Glyphs[i].Image);
                font.Glyphs[i].Image = default;
            }
            _rasters[key] = raster = new Raster(font);
        }
        raster.LastUse = ++_uses;
        return raster.Font;
    }

    private void Evict()
    {
        var oldest = -1;
        var at = int.MaxValue;
        foreach (var (key, r) in _rasters)
            if (r.LastUse < at) (oldest, at) = (key, r.LastUse);
        if (_rasters.Remove(oldest, out var gone)) Raylib.UnloadFont(gone.Font);
    }

    public Vector2 Measure(string text, float fontSize, bool bold = false) => _layout.Measure(text, fontSize, bold);

    /// <summary>
    /// Draws with the top left at a render-target position; <paramref name="fontSize"/> is the layout
    /// size and <paramref name="scale"/> the render pixels per layout pixel.
    /// </summary>
    public void Draw(string text, Vector2 topLeft, float fontSize, float scale, Color color, bool bold)
    {
        var face = bold ? _bold : _regular;
        var pixel = fontSize * scale;
        var size = Math.Clamp((int)MathF.Round(pixel), SmallestRaster, LargestRaster);
        var font = Get(face, size);
        // Glyphs keep their rasterised size (within half a pixel of the asked one) unless the text is above the largest raster.
        var glyphScale = pixel > LargestRaster + 0.5f || pixel < SmallestRaster - 0.5f ? pixel / size : 1f;
        var baseIndex = Array.IndexOf(FontFaces.BaseSizes, FontFaces.PickBaseSize(fontSize * RaylibBackend.TextLayoutScale));
        var advances = face.Advances[baseIndex];
        // Render pixels per whole-pixel advance at the base size.
        var unit = fontSize / FontFaces.BaseSizes[baseIndex] * scale;
        var pad = font.GlyphPadding;
        var y = MathF.Round(topLeft.Y);
        var lineStep = pixel * FontFaces.LineSpacing;
        var lineTop = topLeft.Y;
        var pen = 0;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (cp == '\n')
            {
                pen = 0;
                lineTop += lineStep;
                y = MathF.Round(lineTop);
                continue;
            }
            // Every face character is in the Basic Multilingual Plane; a surrogate pair falls back to '?' as one character.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            var glyph = cp < face.GlyphOf.Length && face.GlyphOf[cp] >= 0 ? face.GlyphOf[cp] : face.Fallback;
            var rec = font.Recs[glyph];
            if (rec.Width > 0 && rec.Height > 0)
            {
                var info = font.Glyphs[glyph];
                var x = MathF.Round(topLeft.X + pen * unit);
                var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var dest = new Rectangle(x + (info.OffsetX - pad) * glyphScale, y + (info.OffsetY - pad) * glyphScale,
                    source.Width * glyphScale, source.Height * glyphScale);
                Raylib.DrawTexturePro(font.Texture, source, dest, Vector2.Zero, 0, color);
            }
            pen += advances[glyph];
        }
    }

    public void Dispose()
    {
        foreach (var r in _rasters.Values) Raylib.UnloadFont(r.Font);
        _rasters.Clear();
    }
}
