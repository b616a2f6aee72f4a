/*
 * Keeps one interface per runtime and hands its draw and pointer callbacks to the runtime's
 * canvases layer. Canvases arrive through Register, and each pass filters and sorts them again.
 * Drawing lays out the groups first, then walks each canvas tree from parent to child, building up
 * matrices and clips. Raycast walks the trees in that same order and reverses what it finds, so
 * what is painted last is hit first. The passes share scratch lists, so a list from
 * CanvasesInDrawOrder holds only until the next call.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.World;

namespace Wrenmark.Engine.UI;

/// <summary>
/// The interface of one runtime: its canvases, the draw pass (after the world's) and the event system
/// (the first pointer system). Installed once per runtime, so scene reloads and extra canvases reuse it.
/// </summary>
public sealed class UiSystem
{
    /// <summary>
    /// Weak keys: an entry does not keep its runtime alive, even though the system stored in it
    /// points back to that runtime.
    /// </summary>
    private static readonly ConditionalWeakTable<Runtime, UiSystem> Systems = new();
    private readonly List<Canvas> _canvases = new();

    private UiSystem(Runtime runtime)
    {
        Runtime = runtime;
        // EventSystem gets this object before Drawer and PointerSystem are set, and must itself
        // exist before PointerSystem can bind to its Process method.
        EventSystem = new EventSystem(this, runtime);
        Drawer = Draw;
        PointerSystem = EventSystem.Process;
    }

    public Runtime Runtime { get; }
    public EventSystem EventSystem { get; }
    internal Action<DrawList> Drawer { get; }
    internal Action PointerSystem { get; }

    public static UiSystem Current => Install(Runtime.Current);

    public static UiSystem? Find(Runtime runtime) => Systems.TryGetValue(runtime, out var s) ? s : null;

    public static UiSystem Install(Runtime runtime)
    {
        if (Systems.TryGetValue(runtime, out var existing)) return existing;
        var system = new UiSystem(runtime);
        Systems.Add(runtime, system);
        runtime.SetLayer(DrawLayer.Canvases, system.Drawer, system.PointerSystem);
        return system;
    }

    internal void Register(Canvas canvas)
    {
        // A canvas listed twice would be drawn twice and give each of its hits twice.
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    private readonly List<Canvas> _ordered = new();
    private readonly List<LayoutGroup> _groups = new();

    /// <summary>Active root canvases, the one drawn first (bottom) first. The list is reused by the next call.</summary>
    public List<Canvas> CanvasesInDrawOrder()
    {
        // Only destroyed canvases leave the list here; disabled ones stay and are skipped below
        // until they are enabled again.
        _canvases.RemoveAll(static c => !c.IsAlive);
        _ordered.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && c.RectTransform is not null && c.IsRootCanvas) _ordered.Add(c);
        // List.Sort is not stable, so equal sorting orders need the hierarchy to settle them:
        // orders 0, 5, 0 give the two zeros in hierarchy order, then 5.
        _ordered.Sort(static (a, b) => a.SortingOrder != b.SortingOrder
            ? a.SortingOrder.CompareTo(b.SortingOrder)
            : HierarchyOrder.Compare(a.Transform, b.Transform));
        return _ordered;
    }

    /// <summary>Lays out every active layout group: widths parents first, then heights and places children first.</summary>
    public void ApplyLayouts()
    {
        var canvases = CanvasesInDrawOrder();
        for (var c = 0; c < canvases.Count; c++)
        {
            // A canvas that follows the window takes its size before anything measures against it.
            canvases[c].FitReference();
            _groups.Clear();
            // Both loops below rely on parents standing before their children in this list; the
            // second gets children first by running backwards.
            canvases[c].GameObject.CollectInChildren(_groups);
            // Widths from the outside in, then heights and places from the inside out.
            for (var i = 0; i < _groups.Count; i++)
            {
                if (!_groups[i].IsActiveAndEnabled) continue;
                try { _groups[i].ApplyWidths(); }
                catch (Exception e) { Log.Exception(e, $"laying out '{_groups[i].Name}'"); }
            }
            for (var i = _groups.Count - 1; i >= 0; i--)
            {
                if (!_groups[i].IsActiveAndEnabled) continue;
                try { _groups[i].Apply(); }
                catch (Exception e) { Log.Exception(e, $"laying out '{_groups[i].Name}'"); }
            }
        }
        // Lets go of the groups, so the list does not keep destroyed ones in memory between
        // passes.
        _groups.Clear();
    }

    private UiDrawContext? _context;

    private void Draw(DrawList list)
    {
        ApplyLayouts();
        var canvases = CanvasesInDrawOrder();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            var ctx = _context ??= new UiDrawContext();
            ctx.Reset(list, canvas);
            ctx.PushClip(canvas.DrawRect);
            DrawNode(canvas.Transform, Matrix3x2.Identity, ctx);
            ctx.PopClip();
        }
    }

    /// <summary>
    /// toCanvas maps the node's local space to the canvas. The left matrix applies first, so with a
    /// child moved by 10 under a parent moved by 5, the child's x of 1 becomes 11, then 16. The
    /// root starts at identity, which leaves the canvas's own LocalMatrix out.
    /// </summary>
    private static void DrawNode(Transform t, Matrix3x2 toCanvas, UiDrawContext ctx)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var toPixels = toCanvas * ctx.CanvasToPixel;
        var clip = t is RectTransform rt && go.GetComponent<RectMask>() is { IsActiveAndEnabled: true };
        // Pushed before the node's own graphics, so a mask cuts those as well as its children; the
        // pop at the end must match it on every path.
        if (clip) ctx.PushClip(UiDrawContext.Bounds(toPixels, ((RectTransform)t).LocalRect));
        if (!ctx.ClippedAway)
        {
            foreach (var c in go.ComponentList)
            {
                if (c is not Graphic { IsActiveAndEnabled: true } g) continue;
                try { g.Draw(ctx, toPixels); }
                catch (Exception e) { Log.Exception(e, $"drawing '{g.Name}'"); }
            }
            // Children follow the node's own graphics, so they paint over their parent, and later
            // siblings over earlier ones.
            for (var i = 0; i < t.ChildList.Count; i++)
            {
                var child = t.ChildList[i];
                DrawNode(child, child.LocalMatrix * toCanvas, ctx);
            }
        }
        if (clip) ctx.PopClip();
    }

    /// <summary>Every raycast target under the window pixel, topmost first.</summary>
    internal void Raycast(Vector2 windowPixel, List<RaycastResult> results)
    {
        var canvases = CanvasesInDrawOrder();
        // Shared between calls, so a raycast must not start another one while it runs.
        var hits = _hitBuffer;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.DrawRect.Contains(windowPixel)) continue;
            var point = canvas.ScreenToCanvas(windowPixel);
            hits.Clear();
            HitNode(canvas.Transform, Matrix3x2.Identity, point, windowPixel, canvas, hits);
            // Hits come in draw order, so panel, button, label is added as label, button, panel.
            // Results are appended; clearing the list is up to the caller.
            for (var j = hits.Count - 1; j >= 0; j--) results.Add(hits[j]);
        }
        hits.Clear();
    }

    private readonly List<RaycastResult> _hitBuffer = new();

    private static void HitNode(Transform t, Matrix3x2 toCanvas, Vector2 canvasPoint, Vector2 windowPixel, Canvas canvas, List<RaycastResult> hits)
    {
        var go = t.GameObject;
        // A matrix without an inverse, such as one with a zero scale, drops the whole branch,
        // since the point cannot be brought into local space.
        if (!go.ActiveInHierarchy || !Matrix3x2.Invert(toCanvas, out var inv)) return;
        var local = Vector2.Transform(canvasPoint, inv);
        if (t is RectTransform rt && go.GetComponent<RectMask>() is { IsActiveAndEnabled: true } && !rt.LocalRect.Contains(local)) return;
        foreach (var c in go.ComponentList)
            if (c is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g && g.Hit(local))
                hits.Add(new RaycastResult(go, g, canvas, windowPixel, canvasPoint));
        for (var i = 0; i < t.ChildList.Count; i++)
        {
            var child = t.ChildList[i];
            HitNode(child, child.LocalMatrix * toCanvas, canvasPoint, windowPixel, canvas, hits);
        }
    }
}
