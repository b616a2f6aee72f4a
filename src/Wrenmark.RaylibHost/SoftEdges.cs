using System.Numerics;
using Raylib_cs;
using Wrenmark.Engine.Hosting;

namespace Wrenmark.RaylibHost;

/// <summary>
/// Rounded rectangles with antialiased edges at any render scale: nine quads cut from one white
/// circle whose rim is antialiased, mipmapped so it stays about a pixel wide at every radius.
/// </summary>
internal sealed unsafe class SoftEdges : IDisposable
{
    private const int Size = 256;
    // Transparent texels round the circle, so the rim's soft outer half is inside the quads too.
    private const int Margin = 8;
    private const float Radius = Size / 2f - Margin;
    private const int GlTriangles = 4, GlQuads = 7;

    private readonly Texture2D _circle;

    public SoftEdges() : this(Paint())
    {
    }

    /// <summary>Uploads the circle <see cref="Paint"/> made, and frees it; on the window's thread.</summary>
    public SoftEdges(Image circle)
    {
        _circle = Raylib.LoadTextureFromImage(circle);
        Raylib.UnloadImage(circle);
        Raylib.SetTextureFilter(_circle, TextureFilter.Trilinear);
    }

    /// <summary>The circle with its mipmaps, in memory Raylib allocated; no GL, so any thread may paint it.</summary>
    public static Image Paint()
    {
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            // Coverage of the texel by the circle, from 4 × 4 samples.
            var inside = 0;
            for (var sy = 0; sy < 4; sy++)
            for (var sx = 0; sx < 4; sx++)
            {
                var dx = x + (sx + 0.5f) / 4 - Size / 2f;
                var dy = y + (sy + 0.5f) / 4 - Size / 2f;
                if (dx * dx + dy * dy <= Radius * Radius) inside++;
            }
            var o = (y * Size + x) * 4;
            pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
            pixels[o + 3] = (byte)((inside * 255 + 8) / 16);
        }
        // Mipmaps made here rather than by the driver: a software renderer takes 50 ms or more for them.
        fixed (byte* data = pixels)
        {
            var image = Raylib.ImageCopy(new Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            Raylib.ImageMipmaps(&image);
            return image;
        }
    }

    /// <summary>A rectangle in render pixels with corners of the given radius (at most half the short side).</summary>
    public void RoundedRect(float x, float y, float w, float h, float radius, Color color)
    {
        // The quads reach past the shape by the texture's margin, scaled as the corner is.
        var pad = radius * Margin / Radius;
        float x0 = x - pad, x1 = x + radius, x2 = x + w - radius, x3 = x + w + pad;
        float y0 = y - pad, y1 = y + radius, y2 = y + h - radius, y3 = y + h + pad;
        const float mid = 0.5f;
        Rlgl.CheckRenderBatchLimit(36);
        Rlgl.SetTexture(_circle.Id);
        Rlgl.Begin(GlQuads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Corners take a quarter of the circle each; edges stretch its middle row or column; the middle is solid.
        Quad(x0, y0, x1, y1, 0, 0, mid, mid);
        Quad(x2, y0, x3, y1, mid, 0, 1, mid);
        Quad(x0, y2, x1, y3, 0, mid, mid, 1);
        Quad(x2, y2, x3, y3, mid, mid, 1, 1);
        if (x2 > x1)
        {
            Quad(x1, y0, x2, y1, mid, 0, mid, mid);
            Quad(x1, y2, x2, y3, mid, mid, mid, 1);
        }
        if (y2 > y1)
        {
            Quad(x0, y1, x1, y2, 0, mid, mid, mid);
            Quad(x2, y1, x3, y2, mid, mid, 1, mid);
            if (x2 > x1) Quad(x1, y1, x2, y2, mid, mid, mid, mid);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        // Counter-clockwise on screen, as Raylib's own quads.
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
    }

    /// <summary>Whether the triangles are a fan round the first vertex, as a rounded picture arrives from the engine.</summary>
    public static bool IsFan(TriangleVertex[] vertices, ushort[] indices)
    {
        var ring = vertices.Length - 1;
        if (ring < 3 || indices.Length != ring * 3) return false;
        for (var i = 0; i < ring; i++)
            if (indices[i * 3] != 0 || indices[i * 3 + 1] != 1 + i || indices[i * 3 + 2] != 1 + (i + 1) % ring) return false;
        return true;
    }

    /// <summary>
    /// A convex fan drawn with its rim half a render pixel in and a one-pixel band beyond that fades out,
    /// which antialiases its outline as the circle texture does the rectangles'.
    /// </summary>
    public static void Fan(TriangleVertex[] vertices, float scale, uint textureId, int textureWidth, int textureHeight)
    {
        var ring = vertices.Length - 1;
        // The rim's texture coordinates sit on the picture's border; half a texel in, the soft band
        // never blends in the far side of a repeating texture.
        var lo = new Vector2(0.5f / Math.Max(1, textureWidth), 0.5f / Math.Max(1, textureHeight));
        var hi = Vector2.One - lo;
        var centre = vertices[0].Position * scale;
        Rlgl.Begin(GlTriangles);
        Rlgl.SetTexture(textureId);
        for (var i = 0; i < ring; i++)
        {
            if (Rlgl.CheckRenderBatchLimit(9))
            {
                Rlgl.Begin(GlTriangles);
                Rlgl.SetTexture(textureId);
            }
            var a = 1 + i;
            var b = 1 + (i + 1) % ring;
            var na = Normal(vertices, a, scale, centre);
            var nb = Normal(vertices, b, scale, centre);
            ref readonly var va = ref vertices[a];
            ref readonly var vb = ref vertices[b];
            var pa = va.Position * scale;
            var pb = vb.Position * scale;
            Vertex(vertices[0], centre, 255, lo, hi);
            Vertex(va, pa - na * 0.5f, 255, lo, hi);
            Vertex(vb, pb - nb * 0.5f, 255, lo, hi);
            Vertex(va, pa - na * 0.5f, 255, lo, hi);
            Vertex(va, pa + na * 0.5f, 0, lo, hi);
            Vertex(vb, pb + nb * 0.5f, 0, lo, hi);
            Vertex(va, pa - na * 0.5f, 255, lo, hi);
            Vertex(vb, pb + nb * 0.5f, 0, lo, hi);
            Vertex(vb, pb - nb * 0.5f, 255, lo, hi);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Outward at a rim vertex: between the normals of its two edges (a zero-length edge, where two arcs meet, counts for nothing).
    private static Vector2 Normal(TriangleVertex[] vertices, int at, float scale, Vector2 centre)
    {
        var ring = vertices.Length - 1;
        var p = vertices[at].Position * scale;
        var before = vertices[1 + (at - 2 + ring) % ring].Position * scale;
        var after = vertices[1 + at % ring].Position * scale;
        var n = EdgeNormal(before, p, centre) + EdgeNormal(p, after, centre);
        var length = n.Length();
        return length > 1e-4f ? n / length : Vector2.Zero;
    }

    private static Vector2 EdgeNormal(Vector2 a, Vector2 b, Vector2 centre)
    {
        var d = b - a;
        var length = d.Length();
        if (length < 1e-4f) return Vector2.Zero;
        var n = new Vector2(d.Y, -d.X) / length;
        return Vector2.Dot(n, (a + b) / 2 - centre) < 0 ? -n : n;
    }

    private static void Vertex(in TriangleVertex v, Vector2 at, byte alpha, Vector2 lo, Vector2 hi)
    {
        var (r, g, b, a) = v.Color.ToBytes();
        Rlgl.Color4ub(r, g, b, (byte)(a * alpha / 255));
        var uv = Vector2.Clamp(v.Uv, lo, hi);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(at.X, at.Y);
    }

    public void Dispose() => Raylib.UnloadTexture(_circle);
}
