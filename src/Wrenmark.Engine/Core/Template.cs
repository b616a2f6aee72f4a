namespace Wrenmark.Engine;

/// <summary>
/// A named factory for an object tree. The build action gets the root, already named and parented,
/// and adds components and children; wakes run only once the whole tree is built.
/// </summary>
public sealed class Template
{
    public Template(string name, Action<GameObject> build, bool rect = false)
    {
        Name = name;
        Build = build;
        Rect = rect;
    }

    public string Name { get; }
    public Action<GameObject> Build { get; }

    /// <summary>Whether the root carries a rect transform (interface objects).</summary>
    public bool Rect { get; }
}
