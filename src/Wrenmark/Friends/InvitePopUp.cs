using Wrenmark.Engine;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Friends;

/// <summary>The player's own invitation code, and a field for a friend's code; closing brings the menu back.</summary>
public sealed partial class InvitePopUp : PopUpBase
{
    public InputField? input;
    public Text? promo_code;
    public GameObject? copyButton;

    protected override void Update()
    {
        // A guest has no code until registering; "Your code: ." would read as a fault.
        var code = OwnCode();
        if (Exists(promo_code))
            promo_code!.Value = code.Length == 0 ? Localization.Tr("Invite.NoCode")
                : Localization.Tr("Invite.Description2") + " " + code + Localization.Tr("Invite.Description3");
        if (Exists(copyButton) && copyButton!.ActiveSelf != code.Length > 0) copyButton.SetActive(code.Length > 0);
    }

    public void OnCheckCodeClick()
    {
        var code = Exists(input) ? input!.Text : "";
        if (string.IsNullOrEmpty(code)) return;
        ServerManager.Instance?.ActivatePromo(code);
    }

    /// <summary>Copies the code, ready to paste into a message to a friend.</summary>
    public void OnInviteClick()
    {
        var code = OwnCode();
        if (code.Length == 0) return;
        Runtime.Current.Input.Clipboard.Text = code;
        PopUpManager.Instance?.ShowCloudMessage(Localization.Tr("Invite.Copied"), 2);
    }

    public override void Hide()
    {
        var open = IsActive() && !IsClosing;
        base.Hide();
        if (open) PopUpManager.Instance?.ShowPopUp(PopUpType.Menu, null);
    }

    internal static string OwnCode() => ServerManager.Instance?.CurrentPlayer.player?.promo_code ?? "";
}
