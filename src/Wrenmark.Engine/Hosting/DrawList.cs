using System.Numerics;
using Wrenmark.Engine.Media;

namespace Wrenmark.Engine.Hosting;

public enum DrawKind { Rect, Texture, Text, Triangles, PushClip, PopClip }

/// <summary>
/// One drawing step in window pixels (origin top left, y down). Rectangles rotate about their centre.
/// </summary>
public sealed class DrawCommand
{
    public DrawKind Kind;
    public RectF Rect;
    public Color Color = Color.White;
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

    public void Clear() => _commands.Clear();

    public void FillRect(RectF rect, Color color, float radius = 0, float rotation = 0) =>
        _commands.Add(new DrawCommand { Kind = DrawKind.Rect, Rect = rect, Color = color, Radius = radius, Rotation = rotation });

    public void DrawTexture(Texture2D texture, RectF source, RectF dest, Color tint, float rotation = 0) =>
        _commands.Add(new DrawCommand { Kind = DrawKind.Texture, Texture = texture, Source = source, Rect = dest, Color = tint, Rotation = rotation });

    /// <summary>Text with its top left at (rect.X, rect.Y); the rectangle's size is what the engine measured.</summary>
    public void DrawText(string text, RectF rect, float fontSize, Color color, float rotation = 0, bool bold = false) =>
        _commands.Add(new DrawCommand { Kind = DrawKind.Text, Text = text, Rect = rect, FontSize = fontSize, Color = color, Rotation = rotation, Bold = bold });

    public void DrawTriangles(TriangleVertex[] vertices, ushort[] indices, object? texture) =>
        _commands.Add(new DrawCommand { Kind = DrawKind.Triangles, Vertices = vertices, Indices = indices, TriangleTexture = texture });

    public void PushClip(RectF rect) => _commands.Add(new DrawCommand { Kind = DrawKind.PushClip, Rect = rect });
    public void PopClip() => _commands.Add(new DrawCommand { Kind = DrawKind.PopClip });
}
