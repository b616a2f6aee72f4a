/*
 * Builds the avatar window as one column, its rows in the order they are added, and hands the
 * picture, status line and diagnostic labels to the window's fields. The picking and upload code
 * updates the screen through those fields and silently skips one that is unset.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Profile;

public sealed partial class AvatarPopUp
{
    public const float PictureSize = 360;

    public static readonly Template Template = new("AvatarPopUp", root =>
    {
        var (window, body) = WindowFrame.Stacked<AvatarPopUp>(root, PopUpType.Avatar, 900, "Avatar.Title");

        // Must stay the first row: the rim, 396 wide for a 360 picture, is pinned to the window's
        // top, so a row above would part them.
        var picture = AvatarFrame.FirstRow(body, "ImageAvatar", PictureSize);
        picture.RaycastTarget = false;
        window.ImageAvatar = picture.GameObject;

        // Blank until Show puts the hint in.
        var status = UiKit.Label(body, "", UiKit.BodySize, Palette.Text, bold: false, TextAnchor.MiddleCenter, new Vector2(780, 100));
        status.GameObject.Name = "Status";
        WindowParts.FitLines(status, 100);
        window.Status = status;

        var choose = WindowParts.Named(UiKit.PrimaryButton(body, "", Vector2.Zero, new Vector2(640, UiKit.ButtonHeight)), "ChooseButton", "Avatar.Choose");
        choose.OnClick.AddListener(window.OnInstructionClick);
        window.DefaultButton = choose;

        // The pick's progress, for diagnosis; players never see it.
        window.text1 = Diagnostic(body, "text1");
        window.text2 = Diagnostic(body, "text2");
    }, rect: true);

    private static GameObject Diagnostic(Transform body, string name)
    {
        var label = UiKit.Label(body, "", 30, Palette.Text);
        label.GameObject.Name = name;
        label.GameObject.SetActive(false);
        return label.GameObject;
    }
}
