/*
 * Fills the profile window with the current player's e-mail address and with the sprite the main
 * screen's avatar already shows. Start does the first filling, and ShowProfile fills again,
 * because the manager keeps a created window and reuses it.
 */
using Wrenmark.Engine;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Windows;

/// <summary>The player's e-mail address and avatar picture, with the way to a new picture.</summary>
public sealed class ProfilePopUp : PopUpBase
{
    public const string PicturePath = "PopUpCanvas/PopUpsHolder/ProfilePopUp(Clone)/Body/ProfilePic";
    public const string MainAvatarPath = "/UICanvas/Av/Image";

    public GameObject? EmailText;
    public GameObject? UploadText;
    public GameObject? ProfilePic;

    public static ProfilePopUp? instance;

    protected override void Start()
    {
        instance = this;
        SetProfileInfo();
    }

    public void SetProfileInfo()
    {
        var player = ServerManager.Instance?.CurrentPlayer.player;
        if (Exists(EmailText) && EmailText!.GetComponentInChildren<Text>() is { } email) email.Value = player?.email ?? "";
        // The picture is taken from the scene object at MainAvatarPath; if that is not found, the
        // old sprite stays.
        if (Exists(ProfilePic) && ProfilePic!.GetComponent<Image>() is { } picture
            && GameObject.Find(MainAvatarPath)?.GetComponent<Image>() is { } main)
            picture.Sprite = main.Sprite;
        if (player?.avatar is not null) ChangeButtonText();
    }

    public void ChangeButtonText()
    {
        if (Exists(UploadText) && UploadText!.GetComponentInChildren<Text>() is { } text) text.Value = Localization.Tr("ChangeProfilePic");
    }

    public void ShowProfile()
    {
        PopUpManager.Instance?.ShowPopUp(PopUpType.Profile, false);
        // Runs even if the window was already open, which ShowPopUp leaves untouched.
        SetProfileInfo();
    }

    /// <summary>The profile's picture button: the avatar window over the profile.</summary>
    public void OnChangeAvatarClick() => PopUpManager.Instance?.ShowPopUp(PopUpType.Avatar, null);

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this window, so a later one stays registered.
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
