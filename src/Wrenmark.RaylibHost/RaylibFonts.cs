using System.Numerics;
using Raylib_cs;
using Wrenmark.Engine.Text;

namespace Wrenmark.RaylibHost;

/// <summary>
/// The program's faces, each glyph rasterised by Raylib at the pixel size it is drawn at when first
/// drawn, into one shared atlas, so glyphs land one texel per pixel and only the characters on screen
/// cost anything. Layout follows <see cref="TrueTypeMetrics"/> at <see cref="RaylibBackend.TextLayoutScale"/>,
/// whatever the render scale, so it is the same on every display and headless; each glyph is placed at
/// the pen position those metrics give, so what is drawn spans what was measured.
/// </summary>
internal sealed unsafe class RaylibFonts : IFontMetrics, IDisposable
{
    /// <summary>Larger text is drawn from glyphs of this size scaled up, so a glyph never fills the atlas.</summary>
    public const int LargestRaster = 128;
    private const int SmallestRaster = 4;
    private const int FirstAtlas = 1024, LargestAtlas = 2048;
    // Empty texels round each glyph, so a scaled one never filters in its neighbour.
    private const int Gap = 1;

    private readonly Face _regular;
    private readonly Face _bold;
    private readonly TrueTypeMetrics _layout;
    private readonly Dictionary<long, Slot> _slots = new();
    private Texture2D _atlas;
    private int _atlasSize;
    private int _shelfX, _shelfY, _shelfHeight;
    private byte[] _upload = new byte[64 * 64 * 2];

    /// <summary>Where a rasterised glyph is in the atlas and where it sits from the pen, in pixels at its size.</summary>
    private readonly record struct Slot(Rectangle Source, int OffsetX, int OffsetY);

    /// <summary>A face's characters and their advances in whole pixels at each base size, as the layout metrics count them.</summary>
    internal sealed class Face
    {
        public required int Index;
        public required string Name;
        public required byte[] Ttf;
        public required short[] GlyphOf;
        public required int[] Codepoints;
        public required int Fallback;
        public required int[][] Advances;
    }

    /// <summary>The faces read and measured, ready for the window: no GL, so any thread may make them.</summary>
    internal sealed class Faces
    {
        public required TrueTypeMetrics Layout;
        public required Face Regular;
        public required Face Bold;
    }

    /// <summary>Reads and measures the program's faces; the window's opening need not wait for it.</summary>
    internal static Faces ReadFaces(WindowFonts fonts)
    {
        var regular = FontFaces.Read(fonts.Regular);
        var bold = FontFaces.Read(fonts.Bold);
        return new Faces
        {
            Layout = new TrueTypeMetrics(regular, RaylibBackend.TextLayoutScale, bold),
            Regular = LoadFace(0, fonts.Regular, regular),
            Bold = LoadFace(1, fonts.Bold, bold),
        };
    }

    /// <summary>On the window's thread, once the window is open.</summary>
    public RaylibFonts(Faces faces)
    {
        _layout = faces.Layout;
        _regular = faces.Regular;
        _bold = faces.Bold;
        NewAtlas(FirstAtlas);
        // A face Raylib cannot read fails here, at start, rather than at its first text.
        foreach (var face in new[] { _regular, _bold })
            if (Rasterise(face, face.Fallback, 16) is null) throw new InvalidDataException($"The font {face.Name} could not be loaded.");
    }

    private static Face LoadFace(int index, string name, byte[] ttf)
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
        return new Face { Index = index, Name = name, Ttf = ttf, GlyphOf = glyphOf, Codepoints = codepoints, Fallback = fallback, Advances = advances };
    }

    /// <summary>Glyphs rasterised and kept in the atlas now.</summary>
    public int GlyphCount => _slots.Count;

    private void NewAtlas(int size)
    {
        if (_atlasSize > 0)
        {
            // Text queued this frame still samples the old atlas.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadTexture(_atlas);
        }
        var empty = new byte[size * size * 2];
        fixed (byte* data = empty)
            _atlas = Raylib.LoadTextureFromImage(new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
        Raylib.SetTextureFilter(_atlas, TextureFilter.Bilinear);
        _atlasSize = size;
        _slots.Clear();
        (_shelfX, _shelfY, _shelfHeight) = (0, 0, 0);
    }

    private Slot? Glyph(Face face, int glyph, int size)
    {
        var key = (long)face.Index << 48 | (long)size << 32 | (uint)glyph;
        if (_slots.TryGetValue(key, out var slot)) return slot;
        return Rasterise(face, glyph, size);
    }

    private Slot? Rasterise(Face face, int glyph, int size)
    {
        var key = (long)face.Index << 48 | (long)size << 32 | (uint)glyph;
        var codepoint = face.Codepoints[glyph];
        GlyphInfo* info;
        fixed (byte* ttf = face.Ttf)
            info = Raylib.LoadFontData(ttf, face.Ttf.Length, size, &codepoint, 1, FontType.Default);
        if (info == null) return null;
        try
        {
            var image = info->Image;
            int w = image.Width, h = image.Height;
            // Blank glyphs (spaces) take no room.
            if (image.Data == null || w <= 0 || h <= 0 || codepoint == ' ')
                return _slots[key] = new Slot(default, 0, 0);
            if (!Place(w + 2 * Gap, h + 2 * Gap, out var x, out var y)) return null;
            var needed = (w + 2 * Gap) * (h + 2 * Gap) * 2;
            if (_upload.Length < needed) _upload = new byte[needed];
            Array.Clear(_upload, 0, needed);
            var src = (byte*)image.Data;
            var stride = w + 2 * Gap;
            for (var row = 0; row < h; row++)
            for (var col = 0; col < w; col++)
            {
                var o = ((row + Gap) * stride + col + Gap) * 2;
                _upload[o] = 255;
                _upload[o + 1] = src[row * w + col];
            }
            fixed (byte* pixels = _upload)
                Raylib.UpdateTextureRec(_atlas, new Rectangle(x, y, stride, h + 2 * Gap), pixels);
            return _slots[key] = new Slot(new Rectangle(x + Gap, y + Gap, w, h), info->OffsetX, info->OffsetY);
        }
        finally
        {
            Raylib.UnloadFontData(info, 1);
        }
    }

    // Shelves left to right, top to bottom; a full atlas grows once, then starts again empty (what is on screen is rasterised anew).
    private bool Place(int w, int h, out int x, out int y)
    {
        for (var attempt = 0; attempt < 2; attempt++)
        {
            if (_shelfX + w > _atlasSize)
            {
                _shelfY += _shelfHeight;
                (_shelfX, _shelfHeight) = (0, 0);
            }
            if (_shelfY + h <= _atlasSize && w <= _atlasSize)
            {
                (x, y) = (_shelfX, _shelfY);
                _shelfX += w;
                _shelfHeight = Math.Max(_shelfHeight, h);
                return true;
            }
            NewAtlas(Math.Min(_atlasSize * 2, LargestAtlas));
        }
        (x, y) = (0, 0);
        return false;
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
        // Glyphs keep their rasterised size (within half a pixel of the asked one) unless the text is outside the rasterised range.
        var glyphScale = pixel > LargestRaster + 0.5f || pixel < SmallestRaster - 0.5f ? pixel / size : 1f;
        var baseIndex = Array.IndexOf(FontFaces.BaseSizes, FontFaces.PickBaseSize(fontSize * RaylibBackend.TextLayoutScale));
        var advances = face.Advances[baseIndex];
        // Render pixels per whole-pixel advance at the base size.
        var unit = fontSize / FontFaces.BaseSizes[baseIndex] * scale;
        var lineTop = topLeft.Y;
        var y = MathF.Round(lineTop);
        var pen = 0;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (cp == '\n')
            {
                pen = 0;
                lineTop += pixel * FontFaces.LineSpacing;
                y = MathF.Round(lineTop);
                continue;
            }
            // Every face character is in the Basic Multilingual Plane; a surrogate pair falls back to '?' as one character.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            var glyph = cp < face.GlyphOf.Length && face.GlyphOf[cp] >= 0 ? face.GlyphOf[cp] : face.Fallback;
            if (Glyph(face, glyph, size) is { Source.Width: > 0 } slot)
            {
                var x = MathF.Round(topLeft.X + pen * unit);
                var dest = new Rectangle(x + slot.OffsetX * glyphScale, y + slot.OffsetY * glyphScale,
                    slot.Source.Width * glyphScale, slot.Source.Height * glyphScale);
                Raylib.DrawTexturePro(_atlas, slot.Source, dest, Vector2.Zero, 0, color);
            }
            pen += advances[glyph];
        }
    }

    public void Dispose()
    {
        if (_atlasSize > 0) Raylib.UnloadTexture(_atlas);
        _atlasSize = 0;
        _slots.Clear();
    }
}
