using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Friends;

public sealed partial class InvitePopUp
{
    public static readonly Template Template = new("InvitePopUp", root =>
    {
        var (window, body) = WindowFrame.Build<InvitePopUp>(root, PopUpType.Invite, new Vector2(960, 1260), "Invite.Title");

        FarmWindowParts.Hen(body, new Vector2(0, 360), 200).Color = Palette.Gold;
        var card = UiKit.Fill(body, "CodeCard", new Vector2(0, 120), new Vector2(820, 230), Palette.CreamDark, 28);
        card.RaycastTarget = false;
        var code = UiKit.Label(card.Transform, "", UiKit.BodySize + 2, Palette.Text, bold: false, TextAnchor.MiddleCenter, new Vector2(720, 200));
        code.GameObject.Name = "promo_code";
        window.promo_code = code;
        var copy = WindowParts.Named(UiKit.SolidButton(body, "CopyButton", "", UiKit.Wood, new Vector2(0, -55), new Vector2(620, 104)), "CopyButton", "Invite.Copy");
        copy.OnClick.AddListener(window.OnInviteClick);
        window.copyButton = copy.GameObject;

        WindowParts.Label(body, "Invite.HaveCode", UiKit.BodySize - 2, new Vector2(800, 70), new Vector2(0, -190));
        window.input = WindowParts.Field(body, "input", "Invite.EnterCode", password: false, -290);
        window.input.ContentType = ContentType.Standard;
        window.input.CharacterLimit = 32;
        var check = WindowParts.Named(UiKit.ConfirmButton(body, "", new Vector2(0, -440), new Vector2(640, UiKit.ButtonHeight)), "CheckButton", "Invite.Check");
        check.OnClick.AddListener(window.OnCheckCodeClick);
        window.DefaultButton = check;
    }, rect: true);
}
