namespace Wrenmark.Engine;

/// <summary>Base of everything that lives in a scene and can be destroyed.</summary>
public abstract class EngineObject
{
    private string _name = "";

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>False once the object has been destroyed; a destroyed object is not null in C#.</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>True while a destroy has been asked for and not yet carried out.</summary>
    internal bool DestroyPending { get; set; }

    public static bool Exists(EngineObject? obj) => obj is not null && obj.IsAlive;

    /// <summary>Destroys at the end of the current frame: disable runs first, then destroy.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive || obj.DestroyPending) return;
        obj.DestroyPending = true;
        Runtime.Current.QueueDestroy(obj);
    }

    /// <summary>Keeps a root object across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        root.SurvivesLoad = true;
    }

    public static GameObject Instantiate(Template template, Transform? parent = null) =>
        Runtime.Current.Instantiate(template, parent);

    public override string ToString() => Name;
}
