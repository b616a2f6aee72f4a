/*
 * Fills in the lost-connection texts on each showing and restarts the scene when the player
 * chooses to reconnect.
 */
using Wrenmark.Engine;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark;

/// <summary>Shown on a lost connection; reconnecting reloads the scene, which authorises again.</summary>
public sealed class NoInternetPopUp : PopUpBase
{
    public Text? Title;
    public Text? Message;
    public Text? ReconnectLabel;

    public override void Show()
    {
        base.Show();
        // Looked up at each showing, so a language changed in the meantime is picked up.
        if (Title is not null) Title.Value = Localization.Tr("NoInternet.Title");
        if (Message is not null) Message.Value = Localization.Tr("NoInternet.Message");
        if (ReconnectLabel is not null) ReconnectLabel.Value = Localization.Tr("NoInternet.Reconnect");
    }

    public void OnReconnectClick()
    {
        // Without a game manager, scene 0 is loaded directly.
        if (GameManager.Instance is { } gm) gm.ReloadScene();
        else Runtime.Current.Scenes.LoadScene(0);
    }
}
