using Wrenmark.Engine.UI;

namespace Wrenmark.Engine;

/// <summary>A node of the scene tree: a name, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;

    /// <param name="rect">Give the object a rect transform; by default it gets one when its parent has one.</param>
    public GameObject(string name = "GameObject", Transform? parent = null, bool? rect = null)
    {
        Name = name;
        Transform = (rect ?? parent is RectTransform) ? new RectTransform(this) : new Transform(this);
        Runtime.Current.Roots.Add(Transform);
        if (parent is not null) Transform.SetParent(parent);
        ActiveInHierarchy = ComputeActiveInHierarchy();
    }

    public Transform Transform { get; }
    public RectTransform? Rect => Transform as RectTransform;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }

    internal bool SurvivesLoad { get; set; }
    public IReadOnlyList<Component> Components => ComponentList;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshHierarchyActivity();
    }

    private bool ComputeActiveInHierarchy() =>
        _activeSelf && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);

    /// <summary>Brings this subtree's active-in-hierarchy flags up to date and runs the callbacks that follow.</summary>
    internal void RefreshHierarchyActivity()
    {
        if (!IsAlive) return;
        var now = ComputeActiveInHierarchy();
        if (now == ActiveInHierarchy)
        {
            return;
        }
        // Callbacks may switch other objects, so each change takes its own list, kept for the next.
        var changed = SpareLists.TryPop(out var spare) ? spare : new List<GameObject>();
        try
        {
            Collect(this, now, changed);
            var rt = Runtime.Current;
            if (now)
            {
                foreach (var go in changed) go.ActiveInHierarchy = true;
                foreach (var go in changed) rt.OnBecameActive(go);
            }
            else
            {
                foreach (var go in changed) go.ActiveInHierarchy = false;
                foreach (var go in changed) rt.OnBecameInactive(go);
            }
        }
        finally
        {
            changed.Clear();
            SpareLists.Push(changed);
        }
    }

    [ThreadStatic] private static Stack<List<GameObject>>? _spareLists;
    private static Stack<List<GameObject>> SpareLists => _spareLists ??= new Stack<List<GameObject>>();

    // A descendant follows the state its parent is taking, not the one the parent still records.
    private static void Collect(GameObject go, bool target, List<GameObject> into)
    {
        if (go.ActiveInHierarchy == target) return;
        into.Add(go);
        foreach (var c in go.Transform.ChildList)
            if (c.GameObject.ActiveSelf) Collect(c.GameObject, target, into);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (!IsAlive) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        c.Bind(this);
        ComponentList.Add(c);
        Runtime.Current.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c.IsAlive && c is T t) return t;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
            if (c.IsAlive && c is T t) list.Add(t);
        return list;
    }

    /// <summary>First component of the type in this object and its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var t in Transform.SelfAndDescendants())
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var t in Transform.SelfAndDescendants())
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            list.AddRange(t.GameObject.GetComponents<T>());
        }
        return list;
    }

    /// <summary>Adds the components of the type in this object and its descendants to <paramref name="into"/>, depth first, without allocating.</summary>
    public void CollectInChildren<T>(List<T> into, bool includeInactive = false) where T : class => Collect(Transform, into, includeInactive);

    private static void Collect<T>(Transform t, List<T> into, bool includeInactive) where T : class
    {
        var go = t.GameObject;
        if (includeInactive || go.ActiveInHierarchy)
            foreach (var c in go.ComponentList)
                if (c.IsAlive && c is T found) into.Add(found);
        for (var i = 0; i < t.ChildList.Count; i++) Collect(t.ChildList[i], into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>A descendant by relative path ("Body/Title"), or null.</summary>
    public GameObject? FindChild(string path) => Transform.Find(path)?.GameObject;

    /// <summary>An object by path from a root: "A/B/C" or "/A/B". Inactive objects are found too.</summary>
    public static GameObject? Find(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var root in Runtime.Current.Roots)
        {
            if (root.GameObject.Name != parts[0] || !root.GameObject.IsAlive) continue;
            var t = parts.Length == 1 ? root : root.Find(string.Join('/', parts, 1, parts.Length - 1));
            if (t is not null) return t.GameObject;
        }
        return null;
    }

    /// <summary>The first live, active component of the type anywhere in the scene.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in Runtime.Current.Roots.ToArray())
        {
            var c = root.GameObject.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in Runtime.Current.Roots.ToArray())
            list.AddRange(root.GameObject.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    public string Path
    {
        get
        {
            var names = new List<string>();
            for (var t = Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
            names.Reverse();
            return string.Join('/', names);
        }
    }
}
