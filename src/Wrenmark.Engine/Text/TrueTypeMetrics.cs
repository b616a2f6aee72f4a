/*
 * Parses a TrueType file once in the constructor and then measures strings from the stored
 * advances. ReadTables finds the tables, ReadCmap and ReadFormat4 map characters to glyphs, and
 * the constructor keeps an advance in font units for each character that is rasterised. Measure
 * picks a base size through FontFaces, sums whole-pixel advances at that size and scales the sum
 * back to layout pixels. A bold face is a second, nested instance to which Measure hands bold
 * text.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Wrenmark.Engine.Text;

/// <summary>
/// Text measurement without a window, read from the bundled TTF ('cmap' and 'hmtx') and rounded the
/// way the window's rasterised font rounds, so headless layout matches what a window draws.
/// </summary>
public sealed class TrueTypeMetrics : IFontMetrics
{
    private readonly Dictionary<int, ushort> _advanceUnits = new();
    /// <summary>
    /// Font units from descender to ascender, the height that a base size is divided by to turn
    /// units into pixels.
    /// </summary>
    private readonly float _unitsPerPixelHeight;
    private readonly ushort _fallback;
    private readonly float _superSample;
    private readonly TrueTypeMetrics? _bold;

    /// <param name="superSample">The window's pixels per layout pixel, which decides the rasterised size used.</param>
    /// <param name="boldTtf">The bold face; without it bold text is measured in the regular one.</param>
    public TrueTypeMetrics(byte[] ttf, float superSample = 1f, byte[]? boldTtf = null)
    {
        if (boldTtf is not null) _bold = new TrueTypeMetrics(boldTtf, superSample);
        _superSample = superSample;
        var tables = ReadTables(ttf);
        var hhea = tables["hhea"];
        var ascender = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(hhea + 4));
        var descender = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(hhea + 6));
        var longMetrics = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(hhea + 34));
        // The descender is normally negative, so this adds the two parts: 800 and -200 give 1000.
        _unitsPerPixelHeight = ascender - descender;

        var glyphs = ReadCmap(ttf, tables["cmap"]);
        var hmtx = tables["hmtx"];
        ushort Advance(ushort glyph)
        {
            // The table holds longMetrics records of four bytes, each starting with the advance;
            // glyphs beyond them share the last record's advance.
            var i = Math.Min(glyph, (ushort)(longMetrics - 1));
            return BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(hmtx + i * 4));
        }
        // Characters the face lacks are not rasterised and fall back to '?', as in the window.
        foreach (var cp in FontFaces.Codepoints())
            if (glyphs.TryGetValue(cp, out var g)) _advanceUnits[cp] = Advance(g);
        _fallback = _advanceUnits.TryGetValue('?', out var q) ? q : (ushort)0;
        // Wider than _advanceUnits: a character can be listed here and still be measured as '?'
        // because FontFaces.Codepoints leaves it out.
        Codepoints = glyphs.Keys.ToHashSet();
    }

    /// <summary>Every character the face has a glyph for.</summary>
    public IReadOnlySet<int> Codepoints { get; }

    public Vector2 Measure(string text, float fontSize, bool bold = false)
    {
        if (bold && _bold is not null) return _bold.Measure(text, fontSize);
        if (fontSize <= 0 || string.IsNullOrEmpty(text)) return new Vector2(0, Math.Max(fontSize, 0));
        var pixelSize = fontSize * _superSample;
        var baseSize = FontFaces.PickBaseSize(pixelSize);
        // Works out to fontSize / baseSize, so the supersampling only affects which base size is
        // picked. Size 20 at 2 pixels per layout pixel needs 40, takes base 64 and scales by 40 /
        // 64 / 2 = 0.3125.
        var scale = pixelSize / baseSize / _superSample;
        float widest = 0, width = 0;
        var lines = 1;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            // A surrogate pair counts as one character and takes one advance; the increment steps
            // over its second half.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp == '\n')
            {
                widest = Math.Max(widest, width);
                width = 0;
                lines++;
                continue;
            }
            width += AdvanceAt(cp, baseSize);
        }
        widest = Math.Max(widest, width);
        // The first line is one font size high and each further one adds the spacing: three lines
        // at size 20 give 20 + 2 * 20 * 1.15 = 66.
        return new Vector2(widest * scale, fontSize + (lines - 1) * fontSize * FontFaces.LineSpacing);
    }

    // The rasteriser keeps whole-pixel advances at its base size.
    private float AdvanceAt(int codepoint, int baseSize)
    {
        var units = _advanceUnits.TryGetValue(codepoint, out var a) ? a : _fallback;
        // Cut to whole pixels per character, before summing. With 550 units, base 32 and height
        // 1000, 17.6 becomes 17, so ten such characters are 170 wide and not 176.
        return (int)(units * (baseSize / _unitsPerPixelHeight));
    }

    private static Dictionary<string, int> ReadTables(byte[] ttf)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
        var tables = new Dictionary<string, int>();
        for (var i = 0; i < count; i++)
        {
            // The directory follows a 12-byte header in records of 16 bytes: the tag comes first
            // and the offset, counted from the start of the file, 8 bytes in.
            var at = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(ttf, at, 4);
            tables[tag] = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(at + 8));
        }
        foreach (var needed in new[] { "cmap", "hhea", "hmtx" })
            if (!tables.ContainsKey(needed)) throw new InvalidDataException($"The font has no '{needed}' table.");
        return tables;
    }

    // Format 4 (the Basic Multilingual Plane) of the Unicode or Windows Unicode subtable.
    private static Dictionary<int, ushort> ReadCmap(byte[] ttf, int cmap)
    {
        var span = ttf.AsSpan();
        var count = BinaryPrimitives.ReadUInt16BigEndian(span[(cmap + 2)..]);
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + i * 8;
            var platform = BinaryPrimitives.ReadUInt16BigEndian(span[rec..]);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(span[(rec + 2)..]);
            // Subtable offsets count from the start of 'cmap', not of the file. The first subtable
            // that fits is used.
            var sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 4)..]);
            var unicode = platform == 0 || (platform == 3 && encoding == 1);
            if (unicode && BinaryPrimitives.ReadUInt16BigEndian(span[sub..]) == 4) return ReadFormat4(span, sub);
        }
        throw new InvalidDataException("The font has no Unicode character map of format 4.");
    }

    private static Dictionary<int, ushort> ReadFormat4(ReadOnlySpan<byte> span, int sub)
    {
        var map = new Dictionary<int, ushort>();
        var segments = BinaryPrimitives.ReadUInt16BigEndian(span[(sub + 6)..]) / 2;
        var ends = sub + 14;
        // The extra 2 skips the padding word between the end codes and the start codes.
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var offsets = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(span[(ends + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(span[(starts + s * 2)..]);
            var delta = BinaryPrimitives.ReadInt16BigEndian(span[(deltas + s * 2)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(span[(offsets + s * 2)..]);
            // 0xFFFF is left out, as the closing segment's marker. The counter is an int, so it
            // can pass an end of 0xFFFF without wrapping round.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // Glyph numbers wrap at 65536; character 65 with delta -29 gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset is in bytes from its own place in the offsets array, so
                    // that position is part of the sum.
                    var at = offsets + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(span[at..]);
                    // Zero means no glyph and must stay zero; adding the delta would turn it into
                    // a real one.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = (ushort)glyph;
            }
        }
        return map;
    }
}
