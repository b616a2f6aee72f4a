/*
 * Gives the colour of a fill at any point in drawing units. The factories and the conversion from
 * Color choose a kind and pack its geometry into shared fields; At then turns a point into a
 * position t along the gradient, and Sample looks t up among the stops. Painter asks once per row
 * for a solid paint and per covered pixel for a gradient. Nothing changes after construction, so
 * its parallel rows can read one Paint together.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Wrenmark.Engine.Media;

namespace Wrenmark.Art;

/// <summary>What a shape is filled with: a flat colour or a gradient in drawing units (straight alpha).</summary>
public sealed class Paint
{
    private enum Kind { Solid, Linear, Radial, Conic }

    private readonly Kind _kind;
    private readonly Color _solid;
    /// <summary>
    /// Start of a linear gradient, or the centre of a radial or conic one.
    /// </summary>
    private readonly Vector2 _a;
    /// <summary>
    /// End of a linear gradient; a conic one keeps its start angle in X, in radians.
    /// </summary>
    private readonly Vector2 _b;
    private readonly float _radius;
    /// <summary>
    /// Ascending, and index for index with the colours.
    /// </summary>
    private readonly float[] _stopsAt = [];
    private readonly Color[] _stopsColor = [];

    private Paint(Color solid) { _kind = Kind.Solid; _solid = solid; }

    private Paint(Kind kind, Vector2 a, Vector2 b, float radius, (float At, Color Color)[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("A gradient needs a stop.", nameof(stops));
        _kind = kind;
        _a = a;
        _b = b;
        _radius = radius;
        // Callers may give stops in any order. The sort is stable, so two stops at one position
        // keep their order and form a hard edge.
        var sorted = stops.OrderBy(s => s.At).ToArray();
        _stopsAt = sorted.Select(s => s.At).ToArray();
        _stopsColor = sorted.Select(s => s.Color).ToArray();
        _solid = _stopsColor[0];
    }

    public static implicit operator Paint(Color c) => new(c);

    public static Paint Solid(Color c) => new(c);

    /// <summary>From <paramref name="from"/> at <paramref name="a"/> to <paramref name="to"/> at <paramref name="b"/>.</summary>
    public static Paint Linear(Vector2 a, Color from, Vector2 b, Color to) => new(Kind.Linear, a, b, 0, [(0, from), (1, to)]);

    public static Paint Linear(Vector2 a, Vector2 b, params (float At, Color Color)[] stops) => new(Kind.Linear, a, b, 0, stops);

    /// <summary>Top-to-bottom gradient between two heights, the common case.</summary>
    public static Paint Vertical(float top, Color from, float bottom, Color to) =>
        Linear(new Vector2(0, top), from, new Vector2(0, bottom), to);

    public static Paint Radial(Vector2 centre, float radius, Color inner, Color outer) =>
        new(Kind.Radial, centre, default, radius, [(0, inner), (1, outer)]);

    public static Paint Radial(Vector2 centre, float radius, params (float At, Color Color)[] stops) =>
        new(Kind.Radial, centre, default, radius, stops);

    /// <summary>Around <paramref name="centre"/>, 0 at <paramref name="startAngle"/> to 1 a full turn later (clockwise on screen).</summary>
    public static Paint Conic(Vector2 centre, float startAngle, params (float At, Color Color)[] stops) =>
        new(Kind.Conic, centre, new Vector2(startAngle, 0), 0, stops);

    public bool IsSolid => _kind == Kind.Solid;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Color At(Vector2 p)
    {
        switch (_kind)
        {
            case Kind.Solid:
                return _solid;
            case Kind.Linear:
            {
                // Projects the point onto the line from start to end. For Vertical from 44 to 86,
                // y = 65 gives 21 × 42 / 42² = 0.5. Coinciding ends give 0 instead of dividing by
                // zero.
                var ab = _b - _a;
                var len = ab.LengthSquared();
                return Sample(len < 1e-9f ? 0 : Vector2.Dot(p - _a, ab) / len);
            }
            case Kind.Radial:
                return Sample(_radius <= 0 ? 1 : Vector2.Distance(p, _a) / _radius);
            default:
            {
                var q = p - _a;
                // Atan2 jumps at the left, so t can be negative; subtracting the floor wraps it
                // into one turn. With a start of −90°, a point at −135° gives −0.125, which
                // becomes 0.875.
                var t = (MathF.Atan2(q.Y, q.X) - _b.X) / MathF.Tau;
                return Sample(t - MathF.Floor(t));
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Color Sample(float t)
    {
        // Beyond the outer stops the end colours hold. These two returns also guarantee that the
        // search below finds a stop before running off the array.
        if (t <= _stopsAt[0]) return _stopsColor[0];
        var last = _stopsAt.Length - 1;
        if (t >= _stopsAt[last]) return _stopsColor[last];
        var i = 1;
        while (_stopsAt[i] < t) i++;
        var span = _stopsAt[i] - _stopsAt[i - 1];
        return Color.Lerp(_stopsColor[i - 1], _stopsColor[i], span <= 0 ? 1 : (t - _stopsAt[i - 1]) / span);
    }
}
