/*
 * Saves one frame's draw commands as indented JSON, with the pictures and fonts they need as
 * separate files in the same folder. The commands are written first, and writing them hands out
 * the texture indices; the texture list and its PNG files follow from those indices, then the font
 * data. Commands refer to textures and faces by position, so the order of those two lists is part
 * of the format. The JSON is built in a temporary file and moved into place at the end, after the
 * pictures and fonts it names have been written.
 */
using System.Numerics;
using System.Text.Json;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Text;

namespace Wrenmark.RaylibHost;

/// <summary>
/// One frame's draw list as JSON, for the benchmark floor that replays it with bare Raylib calls.
/// Commands stay in window pixels with the render scale beside them; pictures go beside the file as
/// PNG, and the faces as their TTF with the characters the window rasterises and each one's advance
/// at every base size, so the replay places glyphs where the window does.
/// </summary>
public static class DrawListFile
{
    /// <summary>
    /// Goes out as the first property, so a reader can check it before it relies on the layout of
    /// the rest.
    /// </summary>
    public const int Format = 1;

    public static void Write(string path, DrawList draw, Vector2 windowSize, int scale, WindowFonts fonts)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        var stem = Path.GetFileNameWithoutExtension(full);
        Directory.CreateDirectory(dir);
        // Keyed by object identity: two textures with equal pixels still get an entry and a PNG
        // each, while one drawn many times is written once.
        var textures = new Dictionary<Texture2D, int>(ReferenceEqualityComparer.Instance);

        // Numbers textures by first use. The count is read before the entry is added, so the first
        // texture gets 0, the next 1, and a repeated one its earlier number.
        int TextureIndex(Texture2D t)
        {
            if (textures.TryGetValue(t, out var i)) return i;
            textures[t] = i = textures.Count;
            return i;
        }

        // Beside the target, so the final move stays within one folder. A leftover from a failed
        // run is truncated by the next.
        var temp = full + ".tmp";
        using (var stream = File.Create(temp))
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("format", Format);
            Numbers(json, "window", windowSize.X, windowSize.Y);
            json.WriteNumber("scale", scale);
            // The fraction is cut before scaling: a window 800.6 wide at scale 2 gives 1600, not
            // 1601. A window of zero size still gives a target of one pixel times the scale.
            Numbers(json, "target", Math.Max(1, (int)windowSize.X) * scale, Math.Max(1, (int)windowSize.Y) * scale);
            ColorBytes(json, "clear", draw.ClearColor with { A = 1 });
            json.WriteStartArray("commands");
            foreach (var c in draw.Commands)
            {
                json.WriteStartObject();
                json.WriteString("kind", c.Kind.ToString());
                switch (c.Kind)
                {
                    case DrawKind.Rect:
                        Rect(json, "rect", c.Rect);
                        ColorBytes(json, "color", c.Color);
                        json.WriteNumber("radius", c.Radius);
                        json.WriteNumber("rotation", c.Rotation);
                        break;
                    case DrawKind.Texture:
                        // A texture no longer alive gets no index, but the command is still
                        // written, so a reader must cope with the property being absent.
                        if (c.Texture is { IsAlive: true } t) json.WriteNumber("texture", TextureIndex(t));
                        Rect(json, "source", c.Source);
                        Rect(json, "rect", c.Rect);
                        ColorBytes(json, "color", c.Color);
                        json.WriteNumber("rotation", c.Rotation);
                        break;
                    case DrawKind.Text:
                        json.WriteString("text", c.Text);
                        Rect(json, "rect", c.Rect);
                        json.WriteNumber("size", c.FontSize);
                        // An index into the "faces" array below, which lists regular first and
                        // bold second.
                        json.WriteNumber("face", c.Bold ? 1 : 0);
                        ColorBytes(json, "color", c.Color);
                        json.WriteNumber("rotation", c.Rotation);
                        break;
                    case DrawKind.Triangles:
                        if (c.TriangleTexture is Texture2D { IsAlive: true } tt) json.WriteNumber("texture", TextureIndex(tt));
                        json.WriteStartArray("vertices");
                        // Vertices are flattened to eight numbers each: position, uv, then four
                        // colour bytes. Vertex 2 therefore starts at element 16. Missing vertices
                        // or indices become empty arrays.
                        foreach (var v in c.Vertices ?? [])
                        {
                            json.WriteNumberValue(v.Position.X);
                            json.WriteNumberValue(v.Position.Y);
                            json.WriteNumberValue(v.Uv.X);
                            json.WriteNumberValue(v.Uv.Y);
                            var (r, g, b, a) = v.Color.ToBytes();
                            json.WriteNumberValue(r); json.WriteNumberValue(g); json.WriteNumberValue(b); json.WriteNumberValue(a);
                        }
                        json.WriteEndArray();
                        json.WriteStartArray("indices");
                        foreach (var i in c.Indices ?? []) json.WriteNumberValue(i);
                        json.WriteEndArray();
                        break;
                    case DrawKind.PushClip:
                        Rect(json, "rect", c.Rect);
                        break;
                }
                json.WriteEndObject();
            }
            json.WriteEndArray();

            json.WriteStartArray("textures");
            // Has to run after the commands, which fill this dictionary. A texture's place in the
            // array must equal its index; entries are only added, so they come out in the order
            // they were numbered.
            foreach (var (t, i) in textures)
            {
                var file = $"{stem}.texture{i}.png";
                PngFile.Write(Path.Combine(dir, file), t.Pixels, t.Width, t.Height);
                json.WriteStartObject();
                json.WriteString("file", file);
                json.WriteBoolean("mipmaps", t.MipCount > 1);
                json.WriteEndObject();
            }
            json.WriteEndArray();

            json.WriteStartObject("text");
            json.WriteNumber("layoutScale", RaylibBackend.TextLayoutScale);
            json.WriteNumber("lineSpacing", FontFaces.LineSpacing);
            Numbers(json, "baseSizes", FontFaces.BaseSizes.Select(b => (float)b).ToArray());
            json.WriteStartArray("faces");
            foreach (var face in new[] { fonts.Regular, fonts.Bold })
            {
                var file = $"{stem}.{face}";
                var ttf = FontFaces.Read(face);
                File.WriteAllBytes(Path.Combine(dir, file), ttf);
                // As the window's fonts: the characters the face has of those the window rasterises, each advancing by its
                // whole-pixel width at a base size, as the layout metrics count it.
                var metrics = new TrueTypeMetrics(ttf, RaylibBackend.TextLayoutScale);
                // This order is shared: each row of "advances" below follows it, and the rows
                // follow "baseSizes".
                var codepoints = FontFaces.Codepoints().Where(metrics.Codepoints.Contains).ToArray();
                json.WriteStartObject();
                json.WriteString("file", file);
                json.WriteStartArray("codepoints");
                foreach (var cp in codepoints) json.WriteNumberValue(cp);
                json.WriteEndArray();
                json.WriteStartArray("advances");
                foreach (var baseSize in FontFaces.BaseSizes)
                {
                    // Measured at the layout size, then scaled back and rounded. With a base size
                    // of 32 and a layout scale of 2, text is measured at 16; a width of 7.3
                    // becomes 14.6 and is stored as 15.
                    var size = (float)baseSize / RaylibBackend.TextLayoutScale;
                    json.WriteStartArray();
                    foreach (var cp in codepoints)
                        json.WriteNumberValue((int)MathF.Round(metrics.Measure(char.ConvertFromUtf32(cp), size).X * RaylibBackend.TextLayoutScale));
                    json.WriteEndArray();
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
            json.WriteEndObject();
        }
        // Reached only once both writers are closed and flushed. If anything above throws, an
        // earlier JSON file at this path stays as it was, though its pictures and fonts may
        // already be overwritten.
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>
    /// The JSON writer throws on NaN or infinity, so such a value ends the whole write before the
    /// move.
    /// </summary>
    private static void Numbers(Utf8JsonWriter json, string name, params float[] values)
    {
        json.WriteStartArray(name);
        foreach (var v in values) json.WriteNumberValue(v);
        json.WriteEndArray();
    }

    private static void Rect(Utf8JsonWriter json, string name, RectF r) => Numbers(json, name, r.X, r.Y, r.Width, r.Height);

    private static void ColorBytes(Utf8JsonWriter json, string name, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        json.WriteStartArray(name);
        json.WriteNumberValue(r); json.WriteNumberValue(g); json.WriteNumberValue(b); json.WriteNumberValue(a);
        json.WriteEndArray();
    }
}
