/*
 * Handles the main menu's buttons. Entries that lead to another window hide the menu first and
 * then ask PopUpManager for the next one, while support mail goes through Links, which shows the
 * link in a window if it cannot be opened. Show decides at each opening whether the invite and
 * friends buttons are visible.
 */
using Wrenmark.Engine;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.Text;

namespace Wrenmark.Windows;

/// <summary>The main menu: support mail, instructions, invitations, friends, account, themes and language.</summary>
public sealed partial class MenuPopUp : PopUpBase
{
    public GameObject? InviteButton;
    public GameObject? FriendsButton;

    /// <summary>The support address from the program's settings.</summary>
    public string SupportEmail = "";

    private Themes? _themes;

    /// <summary>The theme component on the game manager's object, found on first use.</summary>
    public Themes? Themes
    {
        get
        {
            // Exists rather than a null check, so a cached component that is gone is looked up
            // again; without a game manager the result is null.
            if (!Exists(_themes)) _themes = GameManager.Instance?.GetComponent<Themes>();
            return _themes;
        }
    }

    public override void Show()
    {
        base.Show();
        // Only a player known to be incognito loses the two buttons: with no server manager or
        // player yet, the null falls back to false and registered is true.
        var registered = !(ServerManager.Instance?.CurrentPlayer.player?.Incognito ?? false);
        if (Exists(InviteButton)) InviteButton!.SetActive(registered);
        if (Exists(FriendsButton)) FriendsButton!.SetActive(registered);
    }

    public void OnSupportClick() =>
        Links.Open(MyEscapeURL.MailTo(SupportEmail, Localization.Tr("Mail.Theme"), Localization.Tr("Mail.Body")));

    public void OnInstructionClick()
    {
        Hide();
        PopUpManager.Instance?.ShowPopUp(PopUpType.Instruction, true);
    }

    public void OnInviteClick()
    {
        Hide();
        PopUpManager.Instance?.ShowPopUp(PopUpType.Invite, null);
    }

    public void OnInvitedFriendsClick()
    {
        Hide();
        PopUpManager.Instance?.ShowPopUp(PopUpType.InvitedFriends, null);
    }

    public void OnLogOutClick() => GameManager.Instance?.RemoveUserTokenAndReloadScene();

    public void ChangeTheme(int id) => Themes?.ChangeTheme(id);
}
