using Wrenmark.Engine;

namespace Wrenmark.Ui;

/// <summary>Spins a loading indicator clockwise, a fixed turn per frame.</summary>
public sealed class LoaderRotation : Component
{
    /// <summary>Degrees per frame.</summary>
    public float Speed = 4;

    // Kept within a turn, so hours of spinning lose no precision.
    protected override void Update() => Transform.LocalRotation = (Transform.LocalRotation - Speed) % 360;
}
