using Wrenmark.Engine;
using Wrenmark.Engine.Platform;

namespace Wrenmark;

/// <summary>Bound to a button that leads to another scene.</summary>
public sealed class Portico_LoadScene : Component
{
    public int SceneToLoad = -1;

    public void LoadScene()
    {
        if (SceneToLoad < 0) Log.Error($"No scene to load is set on {Name}.");
        else Runtime.Current.Scenes.LoadScene(SceneToLoad);
    }
}
