using Wrenmark.Engine.Hosting;

namespace Wrenmark.Engine;

// The frame loop: its phases in order, and the components called every frame.
public sealed partial class Runtime
{
    private readonly List<Component> _startQueue = new();
    private bool _inFrame;

    private readonly Action<DrawList>?[] _drawers = new Action<DrawList>?[DrawLayers.Count];
    private readonly Action?[] _pointers = new Action?[DrawLayers.Count];
    private readonly Func<System.Numerics.Vector2, bool>?[] _covers = new Func<System.Numerics.Vector2, bool>?[DrawLayers.Count];

    /// <summary>
    /// Gives a layer its drawing and its pointer handling. Layers draw bottom first (world, canvases,
    /// immediate interface) and take the pointer top first, so what is drawn on top is pressed first.
    /// </summary>
    /// <param name="covers">Whether the layer holds the pointer at a window pixel, so the layers under it leave it alone.</param>
    public void SetLayer(DrawLayer layer, Action<DrawList>? draw, Action? pointer, Func<System.Numerics.Vector2, bool>? covers = null)
    {
        _drawers[(int)layer] = draw;
        _pointers[(int)layer] = pointer;
        _covers[(int)layer] = covers;
    }

    /// <summary>Whether a layer drawn above <paramref name="layer"/> holds the pointer at the window pixel.</summary>
    public bool CoveredAbove(DrawLayer layer, System.Numerics.Vector2 windowPixel)
    {
        for (var above = (int)layer + 1; above < DrawLayers.Count; above++)
            if (_covers[above] is { } covers && covers(windowPixel)) return true;
        return false;
    }

    public bool HasLayer(DrawLayer layer) => _drawers[(int)layer] is not null || _pointers[(int)layer] is not null;

    /// <summary>Runs at the very end of every frame (settings flush and the like).</summary>
    public List<Action> FrameEndHooks { get; } = new();

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> unscaled seconds; the host has filled the input.</summary>
    public void Step(float deltaSeconds, DrawList? draw = null)
    {
        _inFrame = true;
        try
        {
            // The phases of a frame, in order.
            Time.Advance(deltaSeconds);
            RunPointers();
            MainThread.Drain();
            RunStarts();
            RunUpdates(_updaters, UpdateKind.Update);
            Coroutines.ResumeFrame();
            Tweens.Tick(Time.DeltaTime, Time.UnscaledDeltaTime);
            RunUpdates(_lateUpdaters, UpdateKind.LateUpdate);
            if (draw is not null) RunDrawers(draw);
            Coroutines.ResumeEndOfFrame();
            if (Time.ConsumeFixedStep())
            {
                RunUpdates(_fixedUpdaters, UpdateKind.FixedUpdate);
                Coroutines.ResumeFixed();
            }
            ProcessDestroys();
            Safe(_processPendingLoad ??= Scenes.ProcessPendingLoad);
            for (var i = 0; i < FrameEndHooks.Count; i++) Safe(FrameEndHooks[i]);
        }
        finally
        {
            _inFrame = false;
            Input.EndFrame();
        }
    }

    private void RunPointers()
    {
        for (var layer = DrawLayers.Count - 1; layer >= 0; layer--)
            if (_pointers[layer] is { } pointer) Safe(pointer);
    }

    private void RunDrawers(DrawList draw)
    {
        draw.Clear();
        for (var layer = 0; layer < DrawLayers.Count; layer++)
        {
            if (_drawers[layer] is not { } drawer) continue;
            try { drawer(draw); }
            catch (Exception e) { Platform.Log.Exception(e); }
        }
    }

    // ---- the components called every frame: only those whose type overrides the callback ----

    private enum UpdateKind { Update, LateUpdate, FixedUpdate }

    private Action? _processPendingLoad;

    private readonly UpdateList _updaters = new();
    private readonly UpdateList _lateUpdaters = new();
    private readonly UpdateList _fixedUpdaters = new();

    /// <summary>How many components are called each frame, by callback (for tests and figures).</summary>
    public (int Update, int LateUpdate, int FixedUpdate) UpdateListSizes => (_updaters.Live, _lateUpdaters.Live, _fixedUpdaters.Live);

    private void RunUpdates(UpdateList list, UpdateKind kind)
    {
        list.BeginWalk();
        try
        {
            // Components added meanwhile wait for the next frame, as they have not started.
            for (int i = 0, n = list.Count; i < n; i++)
            {
                if (list[i] is not { } c || !c.Started || !c.IsActiveAndEnabled) continue;
                try
                {
                    switch (kind)
                    {
                        case UpdateKind.Update: c.Update(); break;
                        case UpdateKind.LateUpdate: c.LateUpdate(); break;
                        default: c.FixedUpdate(); break;
                    }
                }
                catch (Exception e) { Platform.Log.Exception(e, $"in {c.GetType().Name} on '{c.Name}'"); }
            }
        }
        finally { list.EndWalk(); }
    }

    private void TrackUpdates(Component c)
    {
        var overrides = ComponentOverrides.Of(c.GetType());
        if (overrides.Update) _updaters.Add(c);
        if (overrides.LateUpdate) _lateUpdaters.Add(c);
        if (overrides.FixedUpdate) _fixedUpdaters.Add(c);
    }

    private void UntrackUpdates(Component c)
    {
        var overrides = ComponentOverrides.Of(c.GetType());
        if (overrides.Update) _updaters.Remove(c);
        if (overrides.LateUpdate) _lateUpdaters.Remove(c);
        if (overrides.FixedUpdate) _fixedUpdaters.Remove(c);
    }

    public bool InFrame => _inFrame;

    private void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            foreach (var c in batch)
            {
                c.StartQueued = false;
                if (!c.IsAlive || c.Started) continue;
                if (!c.IsActiveAndEnabled) continue; // queued again when next enabled
                c.Started = true;
                Call(c, Callback.Start);
            }
        }
    }
}
