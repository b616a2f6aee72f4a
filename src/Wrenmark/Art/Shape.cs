/*
 * Builds pictures' outlines as small trees of distance functions. The static factories and
 * operators on Shape create private nested classes: leaves such as circles and polygons compute a
 * distance directly, while composites ask their children and combine the answers with minimum,
 * maximum or a shift. Every shape also reports a Bounds box, which composites work out at
 * construction from their children's boxes. UnionShape relies on that box to skip a child, so a
 * new shape must keep both the sign of Distance and the box honest.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Wrenmark.Engine;

namespace Wrenmark.Art;

/// <summary>
/// A signed-distance shape in drawing units: negative inside, positive outside, about one unit per unit
/// near the edge (which is all the anti-aliasing needs). Shapes are immutable, so painters may read them
/// from several threads.
/// </summary>
public abstract class Shape
{
    /// <summary>
    /// The combinators depend on the sign and on the scale: a union takes the smaller value, an
    /// intersection the larger, and Grow and Outline subtract drawing units straight from the
    /// result.
    /// </summary>
    public abstract float Distance(Vector2 p);

    /// <summary>A box outside which <see cref="Distance"/> is positive.</summary>
    public abstract RectF Bounds { get; }

    public static Shape Circle(Vector2 centre, float radius) => new CircleShape(centre, radius);
    public static Shape Circle(float x, float y, float radius) => new CircleShape(new Vector2(x, y), radius);

    /// <summary>
    /// Nearly equal radii go to CircleShape, whose distance is exact and cheaper; EllipseShape only
    /// estimates it.
    /// </summary>
    public static Shape Ellipse(Vector2 centre, Vector2 radii) =>
        MathF.Abs(radii.X - radii.Y) < 1e-4f ? new CircleShape(centre, radii.X) : new EllipseShape(centre, radii);
    public static Shape Ellipse(float x, float y, float rx, float ry) => Ellipse(new Vector2(x, y), new Vector2(rx, ry));

    public static Shape RoundedRect(RectF rect, float radius) => new RoundedRectShape(rect, radius);
    public static Shape RoundedRect(float x, float y, float width, float height, float radius) =>
        new RoundedRectShape(new RectF(x, y, width, height), radius);

    public static Shape Capsule(Vector2 a, Vector2 b, float radius) => new CapsuleShape(a, b, radius);
    public static Shape Capsule(float ax, float ay, float bx, float by, float radius) =>
        new CapsuleShape(new Vector2(ax, ay), new Vector2(bx, by), radius);

    /// <summary>A stroke of <paramref name="width"/> with round caps.</summary>
    public static Shape Line(Vector2 a, Vector2 b, float width) => new CapsuleShape(a, b, width / 2);

    /// <summary>A polyline stroke with round joins.</summary>
    public static Shape Path(float width, params Vector2[] points)
    {
        // Each pair of neighbouring points becomes one capsule, so four points give three. The new
        // segment is passed as the right-hand side of the union, the side whose box test can skip
        // it, which keeps long paths cheap.
        if (points.Length < 2) throw new ArgumentException("A path needs two points.", nameof(points));
        Shape s = Line(points[0], points[1], width);
        for (var i = 2; i < points.Length; i++) s = s | Line(points[i - 1], points[i], width);
        return s;
    }

    /// <summary>Any simple polygon, either winding.</summary>
    public static Shape Polygon(params Vector2[] points) => new PolygonShape(points);

    /// <summary>A ring segment with round caps, angles in radians from +x towards +y (clockwise on screen).</summary>
    public static Shape Arc(Vector2 centre, float radius, float width, float startAngle, float endAngle) =>
        new ArcShape(centre, radius, width / 2, startAngle, endAngle);

    /// <summary>A star of <paramref name="points"/> tips; round it with <see cref="Grow"/>.</summary>
    public static Shape Star(Vector2 centre, float outer, float inner, int points, float rotation = -MathF.PI / 2)
    {
        // Tips and notches alternate, so five points make ten vertices 36 degrees apart, even ones
        // at the outer radius. The default rotation puts the first tip straight up, as y grows
        // downwards. Fewer than two points leave under three vertices, and PolygonShape throws.
        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = rotation + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return new PolygonShape(pts);
    }

    /// <summary>Everything under the curve y = <paramref name="top"/>(x) within <paramref name="bounds"/>: hills, ground.</summary>
    public static Shape Below(Func<float, float> top, RectF bounds) => new BelowShape(top, bounds);

    /// <summary>
    /// C# precedence applies to these operators: - binds before &amp;, and &amp; before |, so a | b
    /// &amp; c intersects b with c first. Use brackets when another grouping is meant.
    /// </summary>
    public static Shape operator |(Shape a, Shape b) => new UnionShape(a, b, 0);
    public static Shape operator -(Shape a, Shape b) => new SubtractShape(a, b);
    public static Shape operator &(Shape a, Shape b) => new IntersectShape(a, b);

    /// <summary>Union that melts the two into one blob over about <paramref name="k"/> units.</summary>
    public Shape SmoothUnion(Shape other, float k) => new UnionShape(this, other, k);

    public Shape Offset(Vector2 by) => new OffsetShape(this, by);
    public Shape Offset(float x, float y) => new OffsetShape(this, new Vector2(x, y));

    /// <summary>Turned by <paramref name="radians"/> (clockwise on screen) around <paramref name="pivot"/>.</summary>
    public Shape Rotate(float radians, Vector2 pivot) => new RotateShape(this, radians, pivot);

    /// <summary>Grown outwards by <paramref name="by"/> units, which also rounds its corners.</summary>
    public Shape Grow(float by) => new GrowShape(this, by);

    /// <summary>The band of <paramref name="width"/> centred on the edge.</summary>
    public Shape Outline(float width) => new OutlineShape(this, width / 2);

    private static RectF Inflate(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>Distance from <paramref name="p"/> to the box, 0 inside: never more than to anything in it.</summary>
    private static float BoxDistance(RectF r, Vector2 p)
    {
        // Each axis gives the gap to the nearer side, or 0 when the point lies between the sides.
        // For a box from 0 to 10 on both axes, the point (13, 14) gives gaps 3 and 4 and a
        // distance of 5.
        var dx = MathF.Max(MathF.Max(r.X - p.X, p.X - r.XMax), 0);
        var dy = MathF.Max(MathF.Max(r.Y - p.Y, p.Y - r.YMax), 0);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private static RectF UnionOf(RectF a, RectF b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }

    private sealed class CircleShape(Vector2 c, float r) : Shape
    {
        /// <summary>
        /// The attribute has the JIT compile the method fully optimised at once instead of going
        /// through tiered compilation, which suits code that runs for every pixel.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => Vector2.Distance(p, c) - r;
        public override RectF Bounds => new(c.X - r, c.Y - r, 2 * r, 2 * r);
    }

    private sealed class EllipseShape(Vector2 c, Vector2 radii) : Shape
    {
        // First-order distance estimate; exact enough for a 1.5 px edge.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            var q = p - c;
            // k0 is 1 on the edge, below 1 inside and above 1 outside, so k0 - 1 carries the sign,
            // and k0 / k1 scales it back to drawing units. With radii 420 and 170, a point 840 to
            // the right of the centre has k0 = 2 and k1 = 840/420², giving 420.
            var k0 = (q / radii).Length();
            var k1 = (q / (radii * radii)).Length();
            // At the centre both lengths are 0 and the division would give NaN; the nearest edge
            // is the shorter radius away.
            if (k1 < 1e-6f) return -MathF.Min(radii.X, radii.Y);
            return k0 * (k0 - 1f) / k1;
        }

        public override RectF Bounds => new(c.X - radii.X, c.Y - radii.Y, 2 * radii.X, 2 * radii.Y);
    }

    private sealed class RoundedRectShape(RectF rect, float radius) : Shape
    {
        /// <summary>
        /// A radius over half the shorter side would turn the inner box inside out, so it is
        /// capped: 8 on a 40 by 10 rectangle becomes 5.
        /// </summary>
        private readonly float _r = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            // Folds the point into one quadrant and measures from the corner of the box left after
            // taking _r off each side. The first term below counts outside that box and the second
            // inside it. For a 40 by 20 rectangle with radius 5, a point 25 right of the centre
            // gives q = (10, -5) and 10 + 0 - 5 = 5.
            var q = Vector2.Abs(p - rect.Center) - new Vector2(rect.Width / 2 - _r, rect.Height / 2 - _r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - _r;
        }

        public override RectF Bounds => rect;
    }

    private sealed class CapsuleShape(Vector2 a, Vector2 b, float r) : Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            var pa = p - a;
            var ba = b - a;
            var len = Vector2.Dot(ba, ba);
            // h is how far along the segment the nearest point lies, held to 0..1 so that the ends
            // become round caps. len is the squared length; when the ends coincide h stays 0 and
            // the shape is a circle.
            var h = len < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(pa, ba) / len, 0, 1);
            return (pa - ba * h).Length() - r;
        }

        public override RectF Bounds => Inflate(new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(a.X - b.X), MathF.Abs(a.Y - b.Y)), r);
    }

    private sealed class PolygonShape : Shape
    {
        private readonly Vector2[] _v;
        private readonly RectF _bounds;

        public PolygonShape(Vector2[] points)
        {
            if (points.Length < 3) throw new ArgumentException("A polygon needs three points.", nameof(points));
            // The copy keeps the shape immutable even if the caller later changes its array, and
            // keeps _bounds in step with the vertices.
            _v = (Vector2[])points.Clone();
            var min = _v[0];
            var max = _v[0];
            foreach (var v in _v) { min = Vector2.Min(min, v); max = Vector2.Max(max, v); }
            _bounds = new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            // Distances stay squared through the loop, so only one square root is needed at the
            // end.
            var d = Vector2.DistanceSquared(p, _v[0]);
            var inside = false;
            // j trails i and starts at the last vertex, so the closing edge is covered without
            // repeating the first point.
            for (int i = 0, j = _v.Length - 1; i < _v.Length; j = i, i++)
            {
                // Neighbouring vertices must differ, because the edge's squared length is a
                // divisor below. The crossing test divides by a height difference, but its first
                // condition only lets through edges whose ends lie on different sides of p.Y.
                var e = _v[j] - _v[i];
                var w = p - _v[i];
                var h = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
                d = MathF.Min(d, (w - e * h).LengthSquared());
                // Even-odd crossing test for the sign.
                if ((_v[i].Y > p.Y) != (_v[j].Y > p.Y) &&
                    p.X < (_v[j].X - _v[i].X) * (p.Y - _v[i].Y) / (_v[j].Y - _v[i].Y) + _v[i].X)
                    inside = !inside;
            }
            var dist = MathF.Sqrt(d);
            return inside ? -dist : dist;
        }

        public override RectF Bounds => _bounds;
    }

    private sealed class ArcShape(Vector2 c, float r, float halfWidth, float start, float end) : Shape
    {
        /// <summary>
        /// An end before the start gives a span of 0, and more than a full turn gives a whole ring.
        /// </summary>
        private readonly float _span = Math.Clamp(end - start, 0, MathF.Tau);
        private readonly Vector2 _a = c + new Vector2(MathF.Cos(start), MathF.Sin(start)) * r;
        private readonly Vector2 _b = c + new Vector2(MathF.Cos(end), MathF.Sin(end)) * r;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            var q = p - c;
            var angle = MathF.Atan2(q.Y, q.X) - start;
            // Wraps the angle into one turn from the start, so arcs may cross the point where
            // Atan2 jumps. In degrees, with start 200 and span 120, a point at -90 gives -290,
            // which wraps to 70 and lies within the arc.
            angle -= MathF.Floor(angle / MathF.Tau) * MathF.Tau;
            if (angle <= _span) return MathF.Abs(q.Length() - r) - halfWidth;
            return MathF.Min(Vector2.Distance(p, _a), Vector2.Distance(p, _b)) - halfWidth;
        }

        /// <summary>
        /// Covers the whole ring even for a short arc, which is larger than needed but still
        /// contains it.
        /// </summary>
        public override RectF Bounds => new(c.X - r - halfWidth, c.Y - r - halfWidth, 2 * (r + halfWidth), 2 * (r + halfWidth));
    }

    private sealed class BelowShape(Func<float, float> top, RectF bounds) : Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            // top runs three times per call and may be called from several threads, so it should
            // depend on nothing but x.
            var y = top(p.X);
            var slope = (top(p.X + 0.5f) - top(p.X - 0.5f)) / 1f;
            // The vertical gap overstates the distance on a slope, so it is divided by the slope's
            // length factor: 10 units above a curve of slope 1 becomes about 7.1.
            var curve = (y - p.Y) / MathF.Sqrt(1 + slope * slope);
            var box = Vector2.Abs(p - bounds.Center) - new Vector2(bounds.Width / 2, bounds.Height / 2);
            // The larger value wins, so a point must be both under the curve and within the bounds
            // to count as inside.
            return MathF.Max(curve, MathF.Max(box.X, box.Y));
        }

        public override RectF Bounds => bounds;
    }

    // Bounds are worked out once: composite shapes ask their children for them on every pixel otherwise.
    private sealed class UnionShape(Shape a, Shape b, float k) : Shape
    {
        private readonly RectF _bounds = UnionOf(a.Bounds, b.Bounds);
        private readonly RectF _boundsB = b.Bounds;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            var da = a.Distance(p);
            // Long chains of small pieces: skip a piece whose box is already farther than the rest.
            // Outside the box, b is at least that far, so it cannot win the minimum.
            var box = BoxDistance(_boundsB, p);
            // With b at least k farther than a, h below would be 1 and the result da, so the
            // shortcut agrees with the full blend. The box > 0 test matters because inside b's box
            // the gap is 0, which would pass whenever da + k is negative, though b may lie deeper.
            if (box > 0 && box >= da + k) return da;
            var db = b.Distance(p);
            if (k <= 0) return MathF.Min(da, db);
            // h weighs the two distances and the last term lowers the result most where they are
            // equal: da = db = 2 with k = 4 gives h = 0.5 and 2 - 1 = 1, which fills the crease.
            var h = Math.Clamp(0.5f + 0.5f * (db - da) / k, 0, 1);
            return db + (da - db) * h - k * h * (1 - h);
        }

        public override RectF Bounds => _bounds;
    }

    private sealed class SubtractShape(Shape a, Shape b) : Shape
    {
        /// <summary>
        /// Cutting only removes area, so a's box still contains the result.
        /// </summary>
        private readonly RectF _bounds = a.Bounds;
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => MathF.Max(a.Distance(p), -b.Distance(p));
        public override RectF Bounds => _bounds;
    }

    private sealed class IntersectShape(Shape a, Shape b) : Shape
    {
        private readonly RectF _bounds = IntersectionOf(a.Bounds, b.Bounds);
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => MathF.Max(a.Distance(p), b.Distance(p));
        public override RectF Bounds => _bounds;

        private static RectF IntersectionOf(RectF ra, RectF rb)
        {
            var x = MathF.Max(ra.X, rb.X);
            var y = MathF.Max(ra.Y, rb.Y);
            // Boxes that don't meet would give a negative size: spans 0..10 and 20..30 give 10 -
            // 20, which is held at 0.
            return new RectF(x, y, MathF.Max(0, MathF.Min(ra.XMax, rb.XMax) - x), MathF.Max(0, MathF.Min(ra.YMax, rb.YMax) - y));
        }
    }

    private sealed class OffsetShape(Shape inner, Vector2 by) : Shape
    {
        private readonly RectF _bounds = new(inner.Bounds.X + by.X, inner.Bounds.Y + by.Y, inner.Bounds.Width, inner.Bounds.Height);
        /// <summary>
        /// Moving a shape by an amount equals sampling it that much the other way.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => inner.Distance(p - by);
        public override RectF Bounds => _bounds;
    }

    private sealed class RotateShape(Shape inner, float radians, Vector2 pivot) : Shape
    {
        private readonly float _cos = MathF.Cos(radians);
        private readonly float _sin = MathF.Sin(radians);
        /// <summary>
        /// A field initialiser can't read other instance fields, so the sine and cosine are worked
        /// out again here instead of using _cos and _sin.
        /// </summary>
        private readonly RectF _bounds = Turned(inner.Bounds, MathF.Cos(radians), MathF.Sin(radians), pivot);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            var q = p - pivot;
            // Turns the point backwards, so the signs of sin are opposite to those in Turned,
            // which carries the corners forwards. Change both together.
            return inner.Distance(pivot + new Vector2(q.X * _cos + q.Y * _sin, -q.X * _sin + q.Y * _cos));
        }

        public override RectF Bounds => _bounds;

        private static RectF Turned(RectF b, float cos, float sin, Vector2 pivot)
        {
            // The new box encloses the four turned corners, so it may be looser than the shape: a
            // 10 by 10 box turned 45 degrees becomes about 14.1 wide.
            Span<Vector2> corners = [new(b.X, b.Y), new(b.XMax, b.Y), new(b.X, b.YMax), new(b.XMax, b.YMax)];
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var corner in corners)
            {
                var q = corner - pivot;
                var t = pivot + new Vector2(q.X * cos - q.Y * sin, q.X * sin + q.Y * cos);
                min = Vector2.Min(min, t);
                max = Vector2.Max(max, t);
            }
            return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    private sealed class GrowShape(Shape inner, float by) : Shape
    {
        /// <summary>
        /// A negative amount shrinks the shape, yet the box stays as it was, which still contains
        /// it.
        /// </summary>
        private readonly RectF _bounds = Inflate(inner.Bounds, MathF.Max(0, by));
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => inner.Distance(p) - by;
        public override RectF Bounds => _bounds;
    }

    private sealed class OutlineShape(Shape inner, float halfWidth) : Shape
    {
        private readonly RectF _bounds = Inflate(inner.Bounds, halfWidth);
        /// <summary>
        /// Abs folds the inside onto the outside, so both sides of the edge count alike and the
        /// middle becomes hollow.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => MathF.Abs(inner.Distance(p)) - halfWidth;
        public override RectF Bounds => _bounds;
    }
}
