using System.Numerics;

namespace Wrenmark.Engine.World;

/// <summary>A 2D shape on the object for point queries and presses; it follows the transform.</summary>
public abstract class Collider2D : Component
{
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 Offset { get; set; }

    protected internal override void Awake() => WorldSystem.Install(Runtime.Current);
    protected internal override void OnEnable() => WorldSystem.Install(Runtime.Current).Register(this);
    protected internal override void OnDisable() => WorldSystem.Find(Runtime.Current)?.Unregister(this);

    public abstract bool OverlapPoint(Vector2 worldPoint);
}
