using System.Numerics;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;

namespace Wrenmark.Desktop.Hosting;

/// <summary>
/// The draw list last put on screen, kept to tell whether a new one would show anything different.
/// Pictures count by their version as well, since one may be repainted in place.
/// </summary>
internal sealed class ShownFrame
{
    private readonly List<DrawCommand> _commands = new();
    private readonly List<int> _versions = new();
    private Color _clear;
    private Vector2 _size;

    public Vector2 Size => _size;
    private bool _any;

    public bool Matches(DrawList draw, Vector2 size)
    {
        if (!_any || size != _size || draw.ClearColor != _clear) return false;
        var commands = draw.Commands;
        if (commands.Count != _commands.Count) return false;
        for (var i = 0; i < commands.Count; i++)
        {
            var a = commands[i];
            var b = _commands[i];
            // Triangle buffers are pooled and refilled each frame; they are never taken as unchanged.
            if (a.Vertices is not null || b.Vertices is not null) return false;
            if (a.Kind != b.Kind || a.Rect != b.Rect || a.Color != b.Color || a.Radius != b.Radius || a.Rotation != b.Rotation
                || !ReferenceEquals(a.Texture, b.Texture) || a.Source != b.Source || a.FontSize != b.FontSize || a.Bold != b.Bold
                || !string.Equals(a.Text, b.Text, StringComparison.Ordinal) || !ReferenceEquals(a.TriangleTexture, b.TriangleTexture))
                return false;
            if (a.Texture is not null && a.Texture.Version != _versions[i]) return false;
        }
        return true;
    }

    public void Keep(DrawList draw, Vector2 size)
    {
        _commands.Clear();
        _versions.Clear();
        var commands = draw.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            _commands.Add(commands[i]);
            _versions.Add(commands[i].Texture?.Version ?? 0);
        }
        _clear = draw.ClearColor;
        _size = size;
        _any = true;
    }
}
