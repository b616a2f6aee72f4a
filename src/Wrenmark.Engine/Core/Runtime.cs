using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Tweening;

namespace Wrenmark.Engine;

/// <summary>
/// The running world: the scene tree, the frame loop and the services every component reaches.
/// A runtime is current for the flow that made it current (and the work that flow starts), so
/// several can run side by side, as tests do.
/// </summary>
public sealed partial class Runtime
{
    private static readonly AsyncLocal<Runtime?> Ambient = new();

    internal readonly List<Transform> Roots = new();

    private int _mainThreadId;

    public Runtime(TimeProvider? clock = null)
    {
        Clock = clock ?? TimeProvider.System;
        Time = new FrameTime(Clock);
        Scenes = new SceneManager(this);
        Coroutines = new CoroutineScheduler(this);
        Tweens = new TweenRunner();
        Audio = new Audio.AudioSystem(this);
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

    public IReadOnlyList<Transform> RootTransforms => Roots;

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
