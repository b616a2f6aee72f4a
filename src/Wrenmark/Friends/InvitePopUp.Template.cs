/*
 * Builds the invitation window's object tree from the top down: hen, code card, copy button, then
 * the friend's-code field and its check button. On the way it stores the code label, copy button
 * and input in the window's fields, which Update and the click handlers read later. The two
 * buttons are wired to OnInviteClick and OnCheckCodeClick on the same window instance.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Friends;

public sealed partial class InvitePopUp
{
    public static readonly Template Template = new("InvitePopUp", root =>
    {
        var (window, body) = WindowFrame.Stacked<InvitePopUp>(root, PopUpType.Invite, 960, "Invite.Title", gap: 28);

        FarmWindowParts.Hen(body, 200).Color = Palette.Gold;
        var card = UiKit.Fill(body, "CodeCard", Vector2.Zero, new Vector2(820, 230), Palette.CreamDark, 28);
        card.RaycastTarget = false;
        // Starts empty because Update rewrites it, either with the code or with the no-code
        // message.
        var code = UiKit.Label(card.Transform, "", UiKit.BodySize + 2, Palette.Text, bold: false, TextAnchor.MiddleCenter, new Vector2(720, 200));
        code.GameObject.Name = "promo_code";
        window.promo_code = code;
        // Without a code there is nothing to copy: the button goes and the rows below close up.
        var copy = WindowParts.Named(UiKit.SolidButton(body, "CopyButton", "", UiKit.Wood, Vector2.Zero, new Vector2(620, 104)), "CopyButton", "Invite.Copy");
        copy.OnClick.AddListener(window.OnInviteClick);
        window.copyButton = copy.GameObject;

        WindowParts.Gap(body, 8);
        WindowParts.Label(body, "Invite.HaveCode", UiKit.BodySize - 2, new Vector2(800, 60));
        window.input = WindowParts.Field(body, "input", "Invite.EnterCode", password: false);
        window.input.ContentType = ContentType.Standard;
        window.input.CharacterLimit = 32;
        var check = WindowParts.Named(UiKit.ConfirmButton(body, "", Vector2.Zero, new Vector2(640, UiKit.ButtonHeight)), "CheckButton", "Invite.Check");
        check.OnClick.AddListener(window.OnCheckCodeClick);
        window.DefaultButton = check;
    }, rect: true);
}
