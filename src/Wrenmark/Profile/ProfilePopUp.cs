using Wrenmark.Engine;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Profile;

/// <summary>The player's e-mail address and avatar picture, with the way to a new picture.</summary>
public sealed partial class ProfilePopUp : PopUpBase
{
    public const string PicturePath = "PopUpCanvas/PopUpsHolder/ProfilePopUp(Clone)/Body/ProfilePic";
    public const string MainAvatarPath = "/UICanvas/Av/Image";

    public GameObject? EmailText;
    public GameObject? UploadText;
    public GameObject? ProfilePic;

    /// <summary>Shown instead of the address while the player has none (a guest).</summary>
    public GameObject? GuestText;

    public static ProfilePopUp? instance;

    protected override void Start()
    {
        instance = this;
        SetProfileInfo();
    }

    /// <summary>Later showings refill the window too, so it never shows an address or picture of before.</summary>
    public override void Show()
    {
        base.Show();
        SetProfileInfo();
    }

    public void SetProfileInfo()
    {
        var server = ServerManager.Instance;
        var player = server?.CurrentPlayer.player;
        var address = player is { Incognito: false } ? player.email ?? "" : "";
        if (Exists(EmailText) && EmailText!.GetComponentInChildren<Text>() is { } email) email.Value = address;
        // One of the two lines shows; the other closes up.
        if (Exists(EmailText)) EmailText!.SetActive(address.Length > 0);
        if (Exists(GuestText)) GuestText!.SetActive(address.Length == 0);
        if (Exists(ProfilePic) && ProfilePic!.GetComponent<Image>() is { } picture
            && GameObject.Find(MainAvatarPath)?.GetComponent<Image>() is { } main)
            picture.Sprite = main.Sprite;
        if (player?.avatar is not null || server?.ShowsDownloadedAvatar == true) ChangeButtonText();
    }

    public void ChangeButtonText()
    {
        if (!Exists(UploadText)) return;
        // The label follows its term when the language changes, so the term is what changes.
        if (UploadText!.GetComponent<TermLabel>() is { } term)
        {
            term.Term = "ChangeProfilePic";
            term.Refresh();
        }
        else if (UploadText.GetComponentInChildren<Text>() is { } text) text.Value = Localization.Tr("ChangeProfilePic");
    }

    public void ShowProfile()
    {
        PopUpManager.Instance?.ShowPopUp(PopUpType.Profile, false);
        SetProfileInfo();
    }

    /// <summary>The profile's picture button: the avatar window over the profile.</summary>
    public void OnChangeAvatarClick() => PopUpManager.Instance?.ShowPopUp(PopUpType.Avatar, null);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
