using Wrenmark.Engine.Data;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.Tweening;

namespace Wrenmark.Engine;

/// <summary>
/// The running world: the scene tree, the frame loop and the services every component reaches.
/// A runtime is current for the flow that made it current (and the work that flow starts), so
/// several can run side by side, as tests do.
/// </summary>
public sealed class Runtime
{
    private static readonly AsyncLocal<Runtime?> Ambient = new();

    internal readonly List<Transform> Roots = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<Component> _batchPending = new();
    private int _batchDepth;
    private bool _inFrame;
    private int _mainThreadId;

    public Runtime(TimeProvider? clock = null)
    {
        Clock = clock ?? TimeProvider.System;
        Time = new FrameTime(Clock);
        Scenes = new SceneManager(this);
        Coroutines = new CoroutineScheduler(this);
        Tweens = new TweenRunner();
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    public static Runtime Current => Ambient.Value ?? throw new InvalidOperationException("No runtime is current; a host must create one.");
    public static bool HasCurrent => Ambient.Value is not null;
    internal static Runtime? CurrentOrNull => Ambient.Value;

    /// <summary>Makes this the runtime that static access goes to, from the calling (main) thread on.</summary>
    public Runtime MakeCurrent()
    {
        Ambient.Value = this;
        _mainThreadId = Environment.CurrentManagedThreadId;
        return this;
    }

    // ---- the services, one set per runtime ----

    /// <summary>Work running off the main thread for this runtime; hosts settle on it.</summary>
    public PendingWork Work { get; } = new();

    /// <summary>The settings store behind <see cref="PlayerPrefs"/>; in memory until a host gives it a file.</summary>
    public SettingsStore Settings { get; set; } = new();

    /// <summary>The texts behind <see cref="Text.Localization.Tr"/>; none until loaded.</summary>
    public Localization? Localization { get; set; }

    /// <summary>How text is measured; the window sets its font's.</summary>
    public IFontMetrics Fonts { get; set; } = new ApproximateFontMetrics();

    /// <summary>Where the log goes besides the listeners.</summary>
    public LogSinks LogSinks { get; } = new();

    /// <summary>The data folder when the program was given one (--data-dir).</summary>
    public string? DataDir { get; set; }

    /// <summary>When set, replaces launching links (tests see what would open); its answer is returned.</summary>
    public Func<string, bool>? UrlHandler { get; set; }

    internal Media.TextureCount LiveTextures { get; } = new();

    private readonly Dictionary<Type, object> _items = new();

    /// <summary>This runtime's object of a kind the engine does not know (a game's manager, a cache); null when none.</summary>
    public T? Get<T>() where T : class
    {
        lock (_items) return _items.TryGetValue(typeof(T), out var item) ? (T)item : null;
    }

    public void Set<T>(T? item) where T : class
    {
        lock (_items)
        {
            if (item is null) _items.Remove(typeof(T));
            else _items[typeof(T)] = item;
        }
    }

    /// <summary>This runtime's object of the kind, made on first use.</summary>
    public T Item<T>() where T : class, new()
    {
        lock (_items)
        {
            if (_items.TryGetValue(typeof(T), out var item)) return (T)item;
            var made = new T();
            _items[typeof(T)] = made;
            return made;
        }
    }

    private string? _screenshotRequest;

    /// <summary>Asks the host to write the next presented frame as a PNG at <paramref name="path"/>; a later ask replaces an unserved one.</summary>
    public void RequestScreenshot(string path) => Interlocked.Exchange(ref _screenshotRequest, path);

    /// <summary>Whether a capture is waiting to be served, without taking it.</summary>
    public bool ScreenshotRequested => Volatile.Read(ref _screenshotRequest) is not null;

    /// <summary>The host's side: the path asked for since the last call, or null.</summary>
    public string? TakeScreenshotRequest() => Interlocked.Exchange(ref _screenshotRequest, null);

    public TimeProvider Clock { get; }
    public FrameTime Time { get; }
    public SceneManager Scenes { get; }
    public CoroutineScheduler Coroutines { get; }
    public TweenRunner Tweens { get; }
    public MainThreadQueue MainThread { get; } = new();
    public InputState Input { get; } = new();

    /// <summary>The window's size in pixels; the host keeps it current.</summary>
    public System.Numerics.Vector2 ScreenSize { get; set; } = new(540, 960);

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;
    public bool IsPaused { get; private set; }

    private readonly Action<DrawList>?[] _drawers = new Action<DrawList>?[DrawLayers.Count];
    private readonly Action?[] _pointers = new Action?[DrawLayers.Count];

    /// <summary>
    /// Gives a layer its drawing and its pointer handling. Layers draw bottom first (world, canvases,
    /// immediate interface) and take the pointer top first, so what is drawn on top is pressed first.
    /// </summary>
    public void SetLayer(DrawLayer layer, Action<DrawList>? draw, Action? pointer)
    {
        _drawers[(int)layer] = draw;
        _pointers[(int)layer] = pointer;
    }

    public bool HasLayer(DrawLayer layer) => _drawers[(int)layer] is not null || _pointers[(int)layer] is not null;

    /// <summary>Runs at the very end of every frame (settings flush and the like).</summary>
    public List<Action> FrameEndHooks { get; } = new();

    public IReadOnlyList<Transform> RootTransforms => Roots;

    // ---- frame loop ----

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

    public void SetPaused(bool paused)
    {
        IsPaused = paused;
        foreach (var c in _components.ToArray())
            if (c.Awoken && c.IsActiveAndEnabled) Guard(c, () => c.OnApplicationPause(paused));
    }

    // ---- lifecycle ----

    /// <summary>Builds trees without running callbacks; wakes run when the outermost batch ends.</summary>
    public void Batch(Action build)
    {
        _batchDepth++;
        try { build(); }
        finally
        {
            _batchDepth--;
            if (_batchDepth == 0) FlushBatch();
        }
    }

    private void FlushBatch()
    {
        while (_batchPending.Count > 0)
        {
            var pending = _batchPending.ToArray();
            _batchPending.Clear();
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
            c.Awoken = true;
            Call(c, Callback.Awake);
        }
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
                if (!c.IsAlive || !go.ActiveInHierarchy) continue;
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
        var copy = System.Buffers.ArrayPool<Component>.Shared.Rent(Math.Max(list.Count, 1));
        list.CopyTo(copy);
        return (copy, list.Count);
    }

    private static void ReturnComponents(Component[] components, int count)
    {
        Array.Clear(components, 0, count);
        System.Buffers.ArrayPool<Component>.Shared.Return(components);
    }

    internal void OnEnabledChanged(Component c)
    {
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

    // ---- failures inside callbacks never stop the frame ----

    /// <summary>As <see cref="Guard(Component, Action)"/> for a callback with an argument, without a closure.</summary>
    internal void Guard<T>(Component c, Action<T> a, T arg)
    {
        try { a(arg); }
        catch (Exception e) { Platform.Log.Exception(e, $"in {c.GetType().Name} on '{c.Name}'"); }
    }

    private enum Callback { Awake, OnEnable, Start, OnDisable, OnDestroy }

    // A switch, not a delegate: a field switching its cells on and off makes thousands of these calls.
    private static void Call(Component c, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake: c.Awake(); break;
                case Callback.OnEnable: c.OnEnable(); break;
                case Callback.Start: c.Start(); break;
                case Callback.OnDisable: c.OnDisable(); break;
                case Callback.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e) { Platform.Log.Exception(e, $"in {c.GetType().Name} on '{c.Name}'"); }
    }

    internal void Guard(Component c, Action a)
    {
        try { a(); }
        catch (Exception e) { Platform.Log.Exception(e, $"in {c.GetType().Name} on '{c.Name}'"); }
    }

    private static void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { Platform.Log.Exception(e); }
    }
}
