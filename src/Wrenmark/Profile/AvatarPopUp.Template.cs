using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Profile;

public sealed partial class AvatarPopUp
{
    public const float PictureSize = 360;

    public static readonly Template Template = new("AvatarPopUp", root =>
    {
        var size = new Vector2(900, 1020);
        var (window, body) = WindowFrame.Build<AvatarPopUp>(root, PopUpType.Avatar, size, "Avatar.Title");

        var picture = AvatarFrame.Picture(body, "ImageAvatar", new Vector2(0, 170), PictureSize);
        picture.RaycastTarget = false;
        window.ImageAvatar = picture.GameObject;

        var status = UiKit.Label(body, "", UiKit.BodySize, Palette.Text, bold: false, TextAnchor.MiddleCenter, new Vector2(780, 130), new Vector2(0, -110));
        status.GameObject.Name = "Status";
        window.Status = status;

        var choose = WindowParts.Named(UiKit.PrimaryButton(body, "", new Vector2(0, -270), new Vector2(640, UiKit.ButtonHeight)), "ChooseButton", "Avatar.Choose");
        choose.OnClick.AddListener(window.OnInstructionClick);
        window.DefaultButton = choose;

        // The pick's progress, for diagnosis; players never see it.
        window.text1 = Diagnostic(body, "text1");
        window.text2 = Diagnostic(body, "text2");
    }, rect: true);

    private static GameObject Diagnostic(Transform body, string name)
    {
        var label = UiKit.Label(body, "", 24, Palette.Text, position: new Vector2(0, -400));
        label.GameObject.Name = name;
        label.GameObject.SetActive(false);
        return label.GameObject;
    }
}
