using System.Runtime.CompilerServices;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;

namespace Wrenmark.Engine.World;

/// <summary>
/// The 2D world of one runtime: cameras, renderers and colliders, the world draw pass (before the
/// canvases) and the press on colliders (a pointer system after the interface's).
/// </summary>
public sealed class WorldSystem
{
    private static readonly ConditionalWeakTable<Runtime, WorldSystem> Systems = new();
    private readonly List<Camera> _cameras = new();
    // Sets: the draw order and the hit order come from sorting, and a field toggles thousands at once.
    private readonly HashSet<Renderer> _renderers = new();
    private readonly HashSet<Collider2D> _colliders = new();
    private readonly Dictionary<Transform, int> _walkIndex = new();
    private readonly List<(Renderer Renderer, int Walk)> _drawItems = new();

    private WorldSystem(Runtime runtime)
    {
        Runtime = runtime;
        Drawer = Draw;
        PointerSystem = DispatchPress;
    }

    public Runtime Runtime { get; }
    internal Action<DrawList> Drawer { get; }
    internal Action PointerSystem { get; }

    public static WorldSystem Current => Install(Runtime.Current);

    public static WorldSystem? Find(Runtime runtime) => Systems.TryGetValue(runtime, out var s) ? s : null;

    public static WorldSystem Install(Runtime runtime)
    {
        if (Systems.TryGetValue(runtime, out var existing)) return existing;
        var system = new WorldSystem(runtime);
        Systems.Add(runtime, system);
        runtime.SetLayer(DrawLayer.World, system.Drawer, system.PointerSystem);
        return system;
    }

    /// <summary>The first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            _cameras.RemoveAll(c => !c.IsAlive);
            return _cameras.FirstOrDefault(c => c.IsActiveAndEnabled);
        }
    }

    internal void Register(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Unregister(Camera c) => _cameras.Remove(c);
    internal void Register(Renderer r) => _renderers.Add(r);
    internal void Unregister(Renderer r) => _renderers.Remove(r);
    internal void Register(Collider2D c) => _colliders.Add(c);
    internal void Unregister(Collider2D c) => _colliders.Remove(c);

    internal IEnumerable<Collider2D> Colliders
    {
        get
        {
            _colliders.RemoveWhere(static c => !c.IsAlive);
            return _colliders.Where(c => c.IsActiveAndEnabled).ToArray();
        }
    }

    private readonly List<Renderer> _ordered = new();

    /// <summary>Enabled renderers in draw order: sorting order, then hierarchy (later on top). The list is reused by the next call.</summary>
    public List<Renderer> RenderersInDrawOrder()
    {
        _renderers.RemoveWhere(static r => !r.IsAlive);
        // One walk of the scene numbers every transform: sibling indices looked up per comparison are quadratic.
        _walkIndex.Clear();
        foreach (var root in Runtime.Roots) Number(root);
        _drawItems.Clear();
        foreach (var r in _renderers)
            if (r.IsActiveAndEnabled && _walkIndex.TryGetValue(r.Transform, out var walk)) _drawItems.Add((r, walk));
        _drawItems.Sort(static (a, b) => a.Renderer.SortingOrder != b.Renderer.SortingOrder
            ? a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder)
            : a.Walk.CompareTo(b.Walk));
        _ordered.Clear();
        foreach (var (r, _) in _drawItems) _ordered.Add(r);
        return _ordered;
    }

    private void Number(Transform t)
    {
        _walkIndex[t] = _walkIndex.Count;
        foreach (var child in t.ChildList) Number(child);
    }

    private void Draw(DrawList list)
    {
        if (MainCamera is not { } camera) return;
        list.ClearColor = camera.BackgroundColor;
        var toPixels = camera.WorldToPixel;
        var renderers = RenderersInDrawOrder();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            try { r.Draw(list, r.Transform.LocalToWorld * toPixels); }
            catch (Exception e) { Log.Exception(e, $"drawing '{r.Name}'"); }
        }
    }

    /// <summary>A press goes to the topmost collider under the pointer, covered by the interface or not.</summary>
    private void DispatchPress()
    {
        var input = Runtime.Input;
        if (!input.PointerDown || MainCamera is not { } camera) return;
        var hits = Physics2D.OverlapPointAll(camera.ScreenToWorldPoint(input.PointerPosition));
        if (hits.Length == 0) return;
        foreach (var c in hits[0].GameObject.ComponentList.ToArray())
            if (c.IsActiveAndEnabled) c.InvokeMouseDown();
    }
}
