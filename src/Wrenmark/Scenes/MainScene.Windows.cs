using Wrenmark.Engine;

namespace Wrenmark.Scenes;

public static partial class MainScene
{
    /// <summary>
    /// The window templates the pop-up manager creates windows from, one per type. A window's layout
    /// lives in its own MainScene.&lt;Window&gt;.cs; add one line here when a window arrives.
    /// </summary>
    private static IEnumerable<(PopUpType Type, Template Template)> WindowTemplates()
    {
        yield return (PopUpType.NoInternet, NoInternetTemplate);
    }
}
