using System.Collections;

namespace Wrenmark.Engine;

/// <summary>
/// Behaviour attached to a game object. Override only the callbacks you need; the runtime calls them
/// in the documented order (wake, enable, start, frame, late frame, disable, destroy).
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    internal bool Awoken;
    internal bool EnableCalled;
    internal bool Started;
    internal bool StartQueued;
    // Routines of this component still running: most have none, so disabling one need not search.
    internal int Routines;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;

    internal void Bind(GameObject go)
    {
        _gameObject = go;
        Name = go.Name;
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Runtime.Current.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => IsAlive && _enabled && _gameObject is not null && _gameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    /// <summary>Once per fixed step (0.02 s of game time), after the frame's drawing.</summary>
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>A press of the pointer on this object's 2D collider.</summary>
    protected internal virtual void OnMouseDown() { }

    internal void InvokeMouseDown() => Runtime.Current.Guard(this, OnMouseDown);

    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Current.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? handle)
    {
        if (handle is not null) Runtime.Current.Coroutines.Stop(handle);
    }

    public void StopAllCoroutines() => Runtime.Current.Coroutines.StopAll(this);

    /// <summary>The live single-instance component of its kind in the current runtime, or null.</summary>
    protected static T? CurrentSingle<T>() where T : Component =>
        Runtime.CurrentOrNull?.Get<T>() is { } single && Exists(single) ? single : null;

    /// <summary>Makes this the current runtime's single instance of <typeparamref name="T"/>.</summary>
    protected void ClaimSingle<T>() where T : Component => Runtime.Current.Set((T)this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
}
