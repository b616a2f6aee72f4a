/*
 * Keep copies a draw list, its clear colour and its size; Matches then compares a later list
 * against that copy, cheapest tests first, and stops at the first difference. Commands match by
 * position, so the same commands in another order count as a change. Until Keep has run once,
 * Matches returns false.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;

namespace Wrenmark.Desktop.Hosting;

/// <summary>
/// The draw list last put on screen, kept to tell whether a new one would show anything different.
/// Pictures count by their version as well, since one may be repainted in place.
/// </summary>
internal sealed class ShownFrame
{
    /// <summary>
    /// _commands, _versions and _starts run in parallel, one entry per command at the same index.
    /// </summary>
    private readonly List<DrawCommand> _commands = new();
    private readonly List<int> _versions = new();
    // Triangle buffers are pooled and refilled each frame, so their contents are kept here, end to end.
    private readonly List<TriangleVertex> _vertices = new();
    private readonly List<ushort> _indices = new();
    private readonly List<(int Vertex, int Index)> _starts = new();
    private Color _clear;
    private Vector2 _size;

    public Vector2 Size => _size;
    /// <summary>
    /// Without this flag, an empty list with a zero size and default clear colour would match
    /// before anything was kept.
    /// </summary>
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
            if (a.Kind != b.Kind || a.Rect != b.Rect || a.Color != b.Color || a.Radius != b.Radius || a.Rotation != b.Rotation
                || !ReferenceEquals(a.Texture, b.Texture) || a.Source != b.Source || a.FontSize != b.FontSize || a.Bold != b.Bold
                || !string.Equals(a.Text, b.Text, StringComparison.Ordinal) || !ReferenceEquals(a.TriangleTexture, b.TriangleTexture))
                return false;
            // The same texture object can hold new pixels, so the version recorded by Keep is
            // compared too.
            if (a.Texture is not null && a.Texture.Version != _versions[i]) return false;
            // Null counts as -1, which tells a missing buffer from an empty one. Equal lengths
            // also keep the slices below within the copied data, so this test must come first.
            if ((a.Vertices?.Length ?? -1) != (b.Vertices?.Length ?? -1) || (a.Indices?.Length ?? -1) != (b.Indices?.Length ?? -1)) return false;
            var (vertex, index) = _starts[i];
            if (a.Vertices is not null && !CollectionsMarshal.AsSpan(_vertices).Slice(vertex, a.Vertices.Length).SequenceEqual(a.Vertices)) return false;
            if (a.Indices is not null && !CollectionsMarshal.AsSpan(_indices).Slice(index, a.Indices.Length).SequenceEqual(a.Indices)) return false;
        }
        return true;
    }

    public void Keep(DrawList draw, Vector2 size)
    {
        // Clearing keeps each list's capacity, so frames of similar size reuse the memory.
        _commands.Clear();
        _versions.Clear();
        _vertices.Clear();
        _indices.Clear();
        _starts.Clear();
        var commands = draw.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            _commands.Add(c);
            _versions.Add(c.Texture?.Version ?? 0);
            // Taken before the buffers are appended: after a first command with 4 vertices and 6
            // indices, the second starts at (4, 6). A command without buffers adds nothing, so the
            // next one shares its start.
            _starts.Add((_vertices.Count, _indices.Count));
            if (c.Vertices is not null) _vertices.AddRange(c.Vertices);
            if (c.Indices is not null) _indices.AddRange(c.Indices);
        }
        _clear = draw.ClearColor;
        _size = size;
        _any = true;
    }
}
