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
    private int _walkStamp, _walked;
    // Sorting order above, walk position below: one integer compare orders a pair, with no delegate.
    private long[] _drawKeys = new long[64];
    private Renderer[] _drawItems = new Renderer[64];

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
        // Stamped on the transforms themselves, so a transform off the scene (not met) is told apart.
        _walkStamp++;
        _walked = 0;
        foreach (var root in Runtime.Roots) Number(root);
        if (_drawKeys.Length < _renderers.Count)
        {
            _drawKeys = new long[_renderers.Count * 2];
            _drawItems = new Renderer[_renderers.Count * 2];
        }
        var n = 0;
        foreach (var r in _renderers)
        {
            var t = r.Transform;
            if (!r.IsActiveAndEnabled || t.WorldWalkStamp != _walkStamp) continue;
            _drawKeys[n] = (long)r.SortingOrder << 32 | (uint)t.WorldWalk;
            _drawItems[n++] = r;
        }
        // Walk positions are unique, so the keys are too and the order is the same however sorted.
        Array.Sort(_drawKeys, _drawItems, 0, n);
        _ordered.Clear();
        for (var i = 0; i < n; i++) _ordered.Add(_drawItems[i]);
        Array.Clear(_drawItems, 0, n);
        return _ordered;
    }

    // An inactive object's renderers and all below it are not drawn: the walk skips them.
    private void Number(Transform t)
    {
        if (!t.GameObject.ActiveSelf) return;
        t.WorldWalk = _walked++;
        t.WorldWalkStamp = _walkStamp;
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) Number(children[i]);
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
