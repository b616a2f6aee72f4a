using Wrenmark.Engine;

namespace Wrenmark.Game;

/// <summary>Shown on a lost connection; reconnecting reloads the scene, which authorises again.</summary>
public sealed partial class NoInternetPopUp : PopUpBase
{
    public void OnReconnectClick()
    {
        if (GameManager.Instance is { } gm) gm.ReloadScene();
        else Runtime.Current.Scenes.LoadScene(0);
    }
}
