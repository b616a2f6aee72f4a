using System.Numerics;

namespace Wrenmark.Engine;

/// <summary>
/// Transform of an interface object: a rectangle of <see cref="Size"/> placed with its pivot at
/// <see cref="Transform.LocalPosition"/> from an anchor point in the parent's rectangle (y up). Where it
/// lands on the window goes through its canvas: <see cref="UI.RectTransformOnScreen"/>.
/// </summary>
public sealed class RectTransform : Transform
{
    internal RectTransform(GameObject gameObject) : base(gameObject) { }

    /// <summary>Point of the parent's rectangle the position counts from; (0,0) bottom left, (1,1) top right.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>Point of this rectangle that sits at the position; (0.5,0.5) is the centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 SizeValue = new(100, 100);

    /// <summary>When set, the size follows the parent's size plus <see cref="SizeValue"/> (a margin when negative).</summary>
    public bool Stretch { get; set; }

    public Vector2 Size
    {
        get
        {
            if (Stretch && Parent is RectTransform p) return p.Size + SizeValue;
            return SizeValue;
        }
        set => SizeValue = value;
    }

    public Vector2 AnchoredPosition
    {
        get => new(LocalPosition.X, LocalPosition.Y);
        set => LocalPosition = new Vector3(value, LocalPosition.Z);
    }

    /// <summary>This rectangle in its own local space: pivot at the origin.</summary>
    public RectF LocalRect
    {
        get
        {
            var size = Size;
            return new RectF(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public override Matrix3x2 LocalMatrix
    {
        get
        {
            var offset = Vector2.Zero;
            if (Parent is RectTransform p)
            {
                var half = new Vector2(0.5f, 0.5f);
                // A stretched rectangle is centred on its parent, whatever its pivot.
                offset = Stretch
                    ? (half - p.Pivot) * p.Size + (Pivot - half) * Size
                    : (Anchor - p.Pivot) * p.Size;
            }
            return Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y)
                * Matrix3x2.CreateRotation(LocalRotation * MathF.PI / 180f)
                * Matrix3x2.CreateTranslation(offset.X + LocalPosition.X, offset.Y + LocalPosition.Y);
        }
    }

    /// <summary>The four corners in world (canvas) space: bottom left, top left, top right, bottom right.</summary>
    public Vector2[] WorldCorners()
    {
        var r = LocalRect;
        var m = LocalToWorld;
        return
        [
            Vector2.Transform(new Vector2(r.X, r.Y), m),
            Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m),
            Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m),
            Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m),
        ];
    }
}
