/*
 * Moves components through their life: one that is added is woken, enabled and queued for its
 * start, and one that is destroyed is disabled, told and dropped from the lists. Flags on the
 * component, such as Awoken and EnableCalled, record how far it has come and keep a repeated or
 * nested request from running the same wake or enable twice. Inside a batch, first wakes collect
 * in _batchPending until the outermost batch ends. Queued destroys wait in _destroyQueue until
 * ProcessDestroys runs, while a scene load calls DestroyNow directly.
 */
namespace Wrenmark.Engine;

// Lifecycle: batches, wake and enable, disable and destroy.
public sealed partial class Runtime
{
    private readonly List<Component> _components = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<Component> _batchPending = new();
    private int _batchDepth;

    public void SetPaused(bool paused)
    {
        // Set before the callbacks, so a component that reads IsPaused in OnApplicationPause sees
        // the new value.
        IsPaused = paused;
        Audio.PauseChanged();
        foreach (var c in _components.ToArray())
            if (c.Awoken && c.IsActiveAndEnabled) Guard(c, () => c.OnApplicationPause(paused));
    }

    /// <summary>Builds trees without running callbacks; wakes run when the outermost batch ends.</summary>
    public void Batch(Action build)
    {
        _batchDepth++;
        try { build(); }
        finally
        {
            // Runs even when build throws, so the depth stays balanced and whatever was built
            // before the failure is still woken.
            _batchDepth--;
            if (_batchDepth == 0) FlushBatch();
        }
    }

    private void FlushBatch()
    {
        while (_batchPending.Count > 0)
        {
            // Copied and emptied first, because a wake may itself run a Batch, which fills and
            // flushes the same list.
            var pending = _batchPending.ToArray();
            _batchPending.Clear();
            // A component may be listed twice, once when added and once when its object became
            // active; Awoken skips the second. Those on inactive objects are dropped here and
            // woken later by OnBecameActive.
            foreach (var c in pending)
                if (c.IsAlive && !c.Awoken && c.GameObject.ActiveInHierarchy) WakeAndEnable(c);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        _components.Add(c);
        TrackUpdates(c);
        if (_batchDepth > 0) { _batchPending.Add(c); return; }
        if (c.GameObject.ActiveInHierarchy) WakeAndEnable(c);
    }

    private void WakeAndEnable(Component c)
    {
        if (!c.Awoken)
        {
            // Raised before the call, so an Awake that switches its own object off and on does not
            // wake it again.
            c.Awoken = true;
            Call(c, Callback.Awake);
        }
        // Everything is checked afresh because Awake may have destroyed, disabled or deactivated
        // the component. A disabled component is therefore awoken but not enabled.
        if (c.IsAlive && c.Enabled && c.GameObject.ActiveInHierarchy && !c.EnableCalled)
        {
            c.EnableCalled = true;
            Call(c, Callback.OnEnable);
            QueueStart(c);
        }
    }

    private void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued) return;
        c.StartQueued = true;
        _startQueue.Add(c);
    }

    internal void OnBecameActive(GameObject go)
    {
        if (!go.IsAlive) return;
        var (components, count) = CopyComponents(go);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = components[i];
                // Asked for each component, since a callback of an earlier one may have destroyed
                // this one or switched the object off.
                if (!c.IsAlive || !go.ActiveInHierarchy) continue;
                // Only first wakes wait for the batch; a component already awoken is enabled at
                // once.
                if (_batchDepth > 0 && !c.Awoken) { _batchPending.Add(c); continue; }
                WakeAndEnable(c);
            }
        }
        finally { ReturnComponents(components, count); }
    }

    internal void OnBecameInactive(GameObject go)
    {
        var (components, count) = CopyComponents(go);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = components[i];
                Coroutines.StopAll(c);
                if (c.EnableCalled)
                {
                    c.EnableCalled = false;
                    Call(c, Callback.OnDisable);
                }
            }
        }
        finally { ReturnComponents(components, count); }
    }

    // Callbacks may add or remove components, so the walk goes over a copy: a rented one, as a field
    // switches thousands of objects at once.
    private static (Component[] Components, int Count) CopyComponents(GameObject go)
    {
        var list = go.ComponentList;
        // The rented array may be longer than asked for, with 3 components in 16 slots for
        // example, so the count travels with it and bounds every walk.
        var copy = System.Buffers.ArrayPool<Component>.Shared.Rent(Math.Max(list.Count, 1));
        list.CopyTo(copy);
        return (copy, list.Count);
    }

    private static void ReturnComponents(Component[] components, int count)
    {
        // Cleared so the shared pool does not keep dead components reachable.
        Array.Clear(components, 0, count);
        System.Buffers.ArrayPool<Component>.Shared.Return(components);
    }

    internal void OnEnabledChanged(Component c)
    {
        // A change before the wake needs no action here, as WakeAndEnable reads Enabled itself.
        if (!c.IsAlive || !c.Awoken || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled && !c.EnableCalled)
        {
            c.EnableCalled = true;
            Call(c, Callback.OnEnable);
            QueueStart(c);
        }
        else if (!c.Enabled && c.EnableCalled)
        {
            c.EnableCalled = false;
            Call(c, Callback.OnDisable);
        }
    }

    internal void QueueDestroy(EngineObject obj) => _destroyQueue.Add(obj);

    private void ProcessDestroys()
    {
        // Loops until empty, so objects queued by a destroy callback go in the same call.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    /// <summary>Destroys at once: disable, then destroy callbacks, then the object is dead.</summary>
    internal void DestroyNow(EngineObject obj)
    {
        if (!obj.IsAlive) return;
        switch (obj)
        {
            case GameObject go:
                // The tree is listed up front, and each later step walks that same list. All
                // OnDisable calls come before the first OnDestroy, so a component being disabled
                // can still reach living neighbours.
                var all = go.Transform.SelfAndDescendants().Select(t => t.GameObject).ToList();
                foreach (var g in all)
                foreach (var c in g.ComponentList.ToArray())
                {
                    Coroutines.StopAll(c);
                    if (c.EnableCalled) { c.EnableCalled = false; Call(c, Callback.OnDisable); }
                }
                foreach (var g in all)
                foreach (var c in g.ComponentList.ToArray())
                    KillComponent(c);
                go.Transform.DetachForDestroy();
                foreach (var g in all) g.IsAlive = false;
                break;
            case Component comp:
                Coroutines.StopAll(comp);
                if (comp.EnableCalled) { comp.EnableCalled = false; Call(comp, Callback.OnDisable); }
                KillComponent(comp);
                comp.GameObject.ComponentList.Remove(comp);
                break;
            case Media.Texture2D texture:
                texture.Release();
                break;
        }
    }

    private void KillComponent(Component c)
    {
        if (!c.IsAlive) return;
        // A component that never woke gets no OnDestroy; during the callback it still counts as
        // alive.
        if (c.Awoken) Call(c, Callback.OnDestroy);
        c.IsAlive = false;
        _components.Remove(c);
        UntrackUpdates(c);
    }

    internal GameObject Instantiate(Template template, Transform? parent)
    {
        GameObject? root = null;
        Batch(() =>
        {
            root = new GameObject(template.Name, parent, template.Rect ? true : null);
            template.Build(root);
            // Renamed after the build but before the wakes: a template "Cell" builds as "Cell",
            // and its Awake sees "Cell(Clone)". Within an outer batch, the root is returned before
            // its wakes have run.
            root.Name = template.Name + "(Clone)";
        });
        return root!;
    }

    internal void DestroyAllExceptSurvivors()
    {
        foreach (var root in Roots.ToArray())
            if (!root.GameObject.SurvivesLoad) DestroyNow(root.GameObject);
        _destroyQueue.RemoveAll(o => !o.IsAlive);
        _startQueue.RemoveAll(c => !c.IsAlive);
    }
}
