using System.Numerics;

namespace Wrenmark.Engine.World;

/// <summary>A rectangle of <see cref="Size"/> in local space, rotated and scaled with the object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        if (!Matrix3x2.Invert(Transform.LocalToWorld, out var inv)) return false;
        var d = Vector2.Abs(Vector2.Transform(worldPoint, inv) - Offset);
        return d.X <= Size.X / 2 && d.Y <= Size.Y / 2;
    }
}
