using System.Numerics;
using System.Runtime.CompilerServices;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;

namespace Wrenmark.Art;

/// <summary>How a fill meets what is already painted.</summary>
public enum Blend
{
    /// <summary>Source over destination.</summary>
    Over,
    /// <summary>Keeps the larger alpha, so overlapping pieces of one colour read as a single shape.</summary>
    Max,
    /// <summary>Cuts the shape out of what is there.</summary>
    Erase,
    /// <summary>Over, but only where something is painted already (alpha kept).</summary>
    Atop,
}

/// <summary>
/// A small software painter over an RGBA buffer: signed-distance shapes with a 1.5 px smoothstep edge,
/// flat or gradient paints, soft shadows. Works in drawing units; <see cref="Scale"/> pixels a unit.
/// </summary>
public sealed class Painter
{
    private const float EdgeHalfWidth = 0.75f;
    private const int ParallelArea = 96 * 96;

    // Premultiplied RGBA floats: blending stays exact until the bytes are written once.
    private readonly float[] _px;

    public Painter(int width, int height, float scale = 1f)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A canvas needs a positive size.");
        if (scale <= 0) throw new ArgumentOutOfRangeException(nameof(scale));
        Width = width;
        Height = height;
        Scale = scale;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public float Scale { get; }

    /// <summary>The canvas size in drawing units.</summary>
    public Vector2 Size => new(Width / Scale, Height / Scale);

    public void Clear(Color c)
    {
        for (var i = 0; i < _px.Length; i += 4)
        {
            _px[i] = c.R * c.A; _px[i + 1] = c.G * c.A; _px[i + 2] = c.B * c.A; _px[i + 3] = c.A;
        }
    }

    public void Fill(Shape shape, Paint paint, Blend blend = Blend.Over) => Draw(shape, paint, 0, blend);

    /// <summary>A blurred copy of the shape, moved by <paramref name="offset"/>; <paramref name="blur"/> in units.</summary>
    public void Shadow(Shape shape, Vector2 offset, float blur, Color color) =>
        Draw(shape.Offset(offset), color, blur * Scale, Blend.Over);

    /// <summary>Fill with an edge softened over <paramref name="softness"/> units on each side.</summary>
    public void FillSoft(Shape shape, Paint paint, float softness, Blend blend = Blend.Over) =>
        Draw(shape, paint, softness * Scale, blend);

    public void FillCircle(Vector2 centre, float radius, Paint paint) => Fill(Shape.Circle(centre, radius), paint);
    public void FillEllipse(Vector2 centre, Vector2 radii, Paint paint) => Fill(Shape.Ellipse(centre, radii), paint);
    public void FillRoundedRect(RectF rect, float radius, Paint paint) => Fill(Shape.RoundedRect(rect, radius), paint);
    public void FillCapsule(Vector2 a, Vector2 b, float radius, Paint paint) => Fill(Shape.Capsule(a, b, radius), paint);
    public void FillPolygon(Paint paint, params Vector2[] points) => Fill(Shape.Polygon(points), paint);
    public void DrawLine(Vector2 a, Vector2 b, float width, Paint paint) => Fill(Shape.Line(a, b, width), paint);
    public void Stroke(Shape shape, float width, Paint paint) => Fill(shape.Outline(width), paint);

    /// <summary>
    /// Puts a blurred, moved copy of everything painted so far underneath it: one shadow for a whole
    /// picture, however many pieces it was drawn from.
    /// </summary>
    public void DropShadow(Vector2 offset, float blur, Color color)
    {
        var alpha = new float[Width * Height];
        var dx = (int)MathF.Round(offset.X * Scale);
        var dy = (int)MathF.Round(offset.Y * Scale);
        for (var y = 0; y < Height; y++)
        {
            var sy = y - dy;
            if (sy < 0 || sy >= Height) continue;
            for (var x = 0; x < Width; x++)
            {
                var sx = x - dx;
                if (sx >= 0 && sx < Width) alpha[y * Width + x] = _px[(sy * Width + sx) * 4 + 3];
            }
        }

        // Three box passes each way come close to a gaussian.
        var radius = Math.Max(1, (int)MathF.Round(blur * Scale / 2));
        var scratch = new float[Math.Max(Width, Height)];
        for (var pass = 0; pass < 3; pass++)
        {
            for (var y = 0; y < Height; y++) BoxBlur(alpha, y * Width, 1, Width, radius, scratch);
            for (var x = 0; x < Width; x++) BoxBlur(alpha, x, Width, Height, radius, scratch);
        }

        for (var i = 0; i < alpha.Length; i++)
        {
            var sa = alpha[i] * color.A;
            var j = i * 4;
            var k = 1f - _px[j + 3];
            _px[j] += color.R * sa * k;
            _px[j + 1] += color.G * sa * k;
            _px[j + 2] += color.B * sa * k;
            _px[j + 3] += sa * k;
        }
    }

    private static void BoxBlur(float[] data, int start, int stride, int count, int radius, float[] scratch)
    {
        for (var i = 0; i < count; i++) scratch[i] = data[start + i * stride];
        var sum = 0f;
        var norm = 1f / (2 * radius + 1);
        for (var i = -radius; i <= radius; i++) sum += i >= 0 && i < count ? scratch[i] : 0;
        for (var i = 0; i < count; i++)
        {
            data[start + i * stride] = sum * norm;
            var add = i + radius + 1;
            var sub = i - radius;
            if (add < count) sum += scratch[add];
            if (sub >= 0) sum -= scratch[sub];
        }
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        var a = _px[i + 3];
        return a <= 0 ? Color.Clear : new Color(_px[i] / a, _px[i + 1] / a, _px[i + 2] / a, a);
    }

    /// <summary>Straight-alpha RGBA bytes, rows from the top.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < _px.Length; i += 4)
        {
            var a = _px[i + 3];
            if (a <= 0) continue;
            var inv = 1f / a;
            bytes[i] = ToByte(_px[i] * inv);
            bytes[i + 1] = ToByte(_px[i + 1] * inv);
            bytes[i + 2] = ToByte(_px[i + 2] * inv);
            bytes[i + 3] = ToByte(a);
        }
        return bytes;
    }

    public Texture2D ToTexture(string name = "Texture")
    {
        return new Texture2D(Width, Height, ToRgba()) { Name = name };
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private void Draw(Shape shape, Paint paint, float softPx, Blend blend)
    {
        var half = EdgeHalfWidth + softPx;
        var b = shape.Bounds;
        var x0 = Math.Max(0, (int)MathF.Floor(b.X * Scale - half - 1));
        var y0 = Math.Max(0, (int)MathF.Floor(b.Y * Scale - half - 1));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(b.XMax * Scale + half + 1));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(b.YMax * Scale + half + 1));
        if (x1 <= x0 || y1 <= y0) return;

        if ((x1 - x0) * (y1 - y0) >= ParallelArea) Parallel.For(y0, y1, y => Row(y, x0, x1, shape, paint, half, blend));
        else for (var y = y0; y < y1; y++) Row(y, x0, x1, shape, paint, half, blend);
    }

    // Pictures are drawn once at start, before tiered compilation would get round to optimising the hot loops.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Row(int y, int x0, int x1, Shape shape, Paint paint, float half, Blend blend)
    {
        var inv = 1f / Scale;
        var py = (y + 0.5f) * inv;
        var row = y * Width * 4;
        var solid = paint.IsSolid;
        var colour = solid ? paint.At(default) : default;
        for (var x = x0; x < x1; x++)
        {
            var p = new Vector2((x + 0.5f) * inv, py);
            var d = shape.Distance(p) * Scale;
            if (d >= half) continue;
            var cover = d <= -half ? 1f : SmoothCover(d, half);
            Blend1(row + x * 4, solid ? colour : paint.At(p), cover, blend);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float SmoothCover(float d, float half)
    {
        var t = Math.Clamp((d + half) / (2 * half), 0f, 1f);
        return 1f - t * t * (3f - 2f * t);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Blend1(int i, Color c, float cover, Blend blend)
    {
        var sa = c.A * cover;
        if (sa <= 0) return;
        switch (blend)
        {
            case Blend.Erase:
            {
                var k = 1f - sa;
                _px[i] *= k; _px[i + 1] *= k; _px[i + 2] *= k; _px[i + 3] *= k;
                return;
            }
            case Blend.Max:
            {
                var da = _px[i + 3];
                if (sa <= da) return;
                // Grow alpha to sa with the source colour filling the difference.
                var add = (sa - da) / (1f - da + 1e-6f);
                var k = 1f - add;
                _px[i] = c.R * add + _px[i] * k;
                _px[i + 1] = c.G * add + _px[i + 1] * k;
                _px[i + 2] = c.B * add + _px[i + 2] * k;
                _px[i + 3] = sa;
                return;
            }
            case Blend.Atop:
            {
                var da = _px[i + 3];
                if (da <= 0) return;
                var k = 1f - sa;
                _px[i] = c.R * sa * da + _px[i] * k;
                _px[i + 1] = c.G * sa * da + _px[i + 1] * k;
                _px[i + 2] = c.B * sa * da + _px[i + 2] * k;
                return;
            }
            default:
            {
                var k = 1f - sa;
                _px[i] = c.R * sa + _px[i] * k;
                _px[i + 1] = c.G * sa + _px[i + 1] * k;
                _px[i + 2] = c.B * sa + _px[i + 2] * k;
                _px[i + 3] = sa + _px[i + 3] * k;
                return;
            }
        }
    }
}
