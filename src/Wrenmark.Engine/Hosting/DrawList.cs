using System.Numerics;
using Wrenmark.Engine.Media;

namespace Wrenmark.Engine.Hosting;

public enum DrawKind { Rect, Texture, Text, Triangles, PushClip, PopClip }

/// <summary>
/// One drawing step in window pixels (origin top left, y down). Rectangles rotate about their centre.
/// A value, so a frame's list is filled without allocating.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public RectF Rect;
    public Color Color;
    /// <summary>Corner radius in pixels for rectangles.</summary>
    public float Radius;
    /// <summary>Degrees, clockwise on screen.</summary>
    public float Rotation;
    public Texture2D? Texture;
    /// <summary>Source rectangle in texture pixels (from the top left); a negative width or height mirrors the picture.</summary>
    public RectF Source;
    public string? Text;
    public float FontSize;
    /// <summary>Text drawn in the bold face.</summary>
    public bool Bold;
    /// <summary>Vertices for triangle lists: position (pixels), uv (0..1), colour.</summary>
    public TriangleVertex[]? Vertices;
    public ushort[]? Indices;
    /// <summary>Texture of a triangle list, as the immediate interface names it; null for none.</summary>
    public object? TriangleTexture;
}

public readonly record struct TriangleVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>What a frame draws, filled by the runtime's drawers and played back by the host.</summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> _commands = new();
    public IReadOnlyList<DrawCommand> Commands => _commands;
    public Color ClearColor { get; set; } = new(0.12f, 0.16f, 0.1f);

    // Triangle buffers handed out this frame, returned when the next frame starts: the host has drawn them by then.
    private readonly Dictionary<int, Stack<TriangleVertex[]>> _freeVertices = new();
    private readonly Dictionary<int, Stack<ushort[]>> _freeIndices = new();
    private readonly List<TriangleVertex[]> _usedVertices = new();
    private readonly List<ushort[]> _usedIndices = new();

    public void Clear()
    {
        _commands.Clear();
        foreach (var v in _usedVertices) Free(_freeVertices, v);
        foreach (var i in _usedIndices) Free(_freeIndices, i);
        _usedVertices.Clear();
        _usedIndices.Clear();
    }

    private static void Free<T>(Dictionary<int, Stack<T[]>> free, T[] buffer)
    {
        if (!free.TryGetValue(buffer.Length, out var stack)) free[buffer.Length] = stack = new Stack<T[]>();
        stack.Push(buffer);
    }

    private static T[] Rent<T>(Dictionary<int, Stack<T[]>> free, List<T[]> used, int length)
    {
        var buffer = free.TryGetValue(length, out var stack) && stack.Count > 0 ? stack.Pop() : new T[length];
        used.Add(buffer);
        return buffer;
    }

    public void FillRect(RectF rect, Color color, float radius = 0, float rotation = 0) =>
        _commands.Add(new DrawCommand { Kind = DrawKind.Rect, Rect = rect, Color = color, Radius = radius, Rotation = rotation });

    public void DrawTexture(Texture2D texture, RectF source, RectF dest, Color tint, float rotation = 0) =>
        _commands.Add(new DrawCommand { Kind = DrawKind.Texture, Texture = texture, Source = source, Rect = dest, Color = tint, Rotation = rotation });

    /// <summary>Text with its top left at (rect.X, rect.Y); the rectangle's size is what the engine measured.</summary>
    public void DrawText(string text, RectF rect, float fontSize, Color color, float rotation = 0, bool bold = false) =>
        _commands.Add(new DrawCommand { Kind = DrawKind.Text, Text = text, Rect = rect, FontSize = fontSize, Color = color, Rotation = rotation, Bold = bold });

    public void DrawTriangles(TriangleVertex[] vertices, ushort[] indices, object? texture) =>
        _commands.Add(new DrawCommand { Kind = DrawKind.Triangles, Vertices = vertices, Indices = indices, TriangleTexture = texture });

    /// <summary>
    /// A texture through a rounded-rectangle mask (a circle when the radius is half the short side),
    /// sent as a textured triangle fan so every host that draws triangles draws it.
    /// </summary>
    public void DrawTextureRounded(Texture2D texture, RectF source, RectF dest, Color tint, float radius, float rotation = 0)
    {
        radius = MathF.Min(radius, MathF.Min(MathF.Abs(dest.Width), MathF.Abs(dest.Height)) / 2);
        if (radius < 0.5f || texture.Width <= 0 || texture.Height <= 0)
        {
            DrawTexture(texture, source, dest, tint, rotation);
            return;
        }
        // A negative source size mirrors; the region itself runs from X (Y) over the absolute size.
        var flipX = source.Width < 0;
        var flipY = source.Height < 0;
        var sw = MathF.Abs(source.Width);
        var sh = MathF.Abs(source.Height);
        var centre = dest.Center;
        var (sin, cos) = MathF.SinCos(rotation * MathF.PI / 180f);
        var segments = Math.Clamp((int)MathF.Ceiling(radius / 2), 3, 24);
        var vertices = Rent(_freeVertices, _usedVertices, 1 + 4 * (segments + 1));

        TriangleVertex At(float x, float y)
        {
            var fx = (x - dest.X) / dest.Width;
            var fy = (y - dest.Y) / dest.Height;
            if (flipX) fx = 1 - fx;
            if (flipY) fy = 1 - fy;
            var uv = new Vector2((source.X + fx * sw) / texture.Width, (source.Y + fy * sh) / texture.Height);
            var d = new Vector2(x, y) - centre;
            var p = centre + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
            return new TriangleVertex(p, uv, tint);
        }

        vertices[0] = At(centre.X, centre.Y);
        // Corners clockwise on screen from the top left; each arc turns a quarter.
        Span<Vector2> arcCentres =
        [
            new(dest.X + radius, dest.Y + radius), new(dest.XMax - radius, dest.Y + radius),
            new(dest.XMax - radius, dest.YMax - radius), new(dest.X + radius, dest.YMax - radius),
        ];
        var n = 1;
        for (var corner = 0; corner < 4; corner++)
        {
            var start = MathF.PI * (1 + corner * 0.5f);
            for (var i = 0; i <= segments; i++)
            {
                var a = start + MathF.PI / 2 * i / segments;
                vertices[n++] = At(arcCentres[corner].X + MathF.Cos(a) * radius, arcCentres[corner].Y + MathF.Sin(a) * radius);
            }
        }
        var ring = vertices.Length - 1;
        var indices = Rent(_freeIndices, _usedIndices, ring * 3);
        for (var i = 0; i < ring; i++)
        {
            indices[i * 3] = 0;
            indices[i * 3 + 1] = (ushort)(1 + i);
            indices[i * 3 + 2] = (ushort)(1 + (i + 1) % ring);
        }
        DrawTriangles(vertices, indices, texture);
    }

    public void PushClip(RectF rect) => _commands.Add(new DrawCommand { Kind = DrawKind.PushClip, Rect = rect });
    public void PopClip() => _commands.Add(new DrawCommand { Kind = DrawKind.PopClip });
}
