using System.Numerics;

namespace Wrenmark.Engine.World;

/// <summary>A circle that stays round: its radius grows with the larger of the object's two scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        var centre = Vector2.Transform(Offset, Transform.LocalToWorld);
        var s = Transform.LossyScale;
        var r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        return Vector2.DistanceSquared(worldPoint, centre) <= r * r;
    }
}
