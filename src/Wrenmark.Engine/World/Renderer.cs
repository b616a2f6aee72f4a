using System.Numerics;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;

namespace Wrenmark.Engine.World;

/// <summary>Something the world draws; higher sorting orders draw later (on top), then hierarchy order.</summary>
public abstract class Renderer : Component
{
    public int SortingOrder { get; set; }
    public Color Color { get; set; } = Color.White;

    protected internal override void Awake() => WorldSystem.Install(Runtime.Current);
    protected internal override void OnEnable() => WorldSystem.Install(Runtime.Current).Register(this);
    protected internal override void OnDisable() => WorldSystem.Find(Runtime.Current)?.Unregister(this);

    internal abstract void Draw(DrawList list, Matrix3x2 toPixels);
}
