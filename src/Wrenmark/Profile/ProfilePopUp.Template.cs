/*
 * Builds the profile window: the avatar picture, the address or guest line, the button for a new
 * picture and the link to support. The builder stores the changing parts in ProfilePopUp's fields,
 * which SetProfileInfo fills at each showing. It is a method, not a field, because the support
 * address is captured for the link's click.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Profile;

public sealed partial class ProfilePopUp
{
    public const float PictureSize = 340;

    public static Template Template(string supportEmail) => new("ProfilePopUp", root =>
    {
        var (window, body) = WindowFrame.Stacked<ProfilePopUp>(root, PopUpType.Profile, 900, "Profile.Title");

        // The picture sits straight on the body, where the game manager and the avatar window look for it.
        var picture = AvatarFrame.FirstRow(body, "ProfilePic", PictureSize);
        var pictureButton = UiKit.Pressable(picture.GameObject, picture);
        pictureButton.OnClick.AddListener(window.OnChangeAvatarClick);
        // ProfilePopUp.PicturePath spells out this object's name and its place under the body, so
        // renaming or moving it breaks that lookup.
        window.ProfilePic = picture.GameObject;

        var email = UiKit.Label(body, "", UiKit.BodySize + 4, Palette.Text, bold: true, TextAnchor.MiddleCenter, new Vector2(800, 80));
        email.GameObject.Name = "EmailText";
        window.EmailText = email.GameObject;
        var guest = WindowParts.Label(body, "Profile.Guest", UiKit.BodySize + 4, new Vector2(800, 80));
        window.GuestText = guest.GameObject;

        var change = UiKit.PrimaryButton(body, "", Vector2.Zero, new Vector2(640, UiKit.ButtonHeight));
        change.GameObject.Name = "ChangeAvatarButton";
        var label = change.GetComponentInChildren<Text>(includeInactive: true)!;
        label.GameObject.Name = "text";
        // ChangeButtonText later swaps this term for another once the player has an avatar.
        WindowParts.Localized(label, "Profile.Upload");
        change.OnClick.AddListener(window.OnChangeAvatarClick);
        window.UploadText = label.GameObject;
        window.DefaultButton = change;

        // As the menu's "Write to us": the mail program, else the contact window with the address.
        WindowParts.LinkButton(body, "WriteUsButton", "WriteUs.Title")
            .OnClick.AddListener(() => SupportMail.Write(supportEmail, withBody: true));
    }, rect: true);
}
