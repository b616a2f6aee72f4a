/*
 * Builds the one-field reset form and wires its button to OnResetButtonClick, which sends the
 * request.
 */
using System.Numerics;
using Wrenmark.Engine;

namespace Wrenmark.Accounts;

public sealed partial class ResetPasswordPopUp
{
    public static readonly Template Template = new("ResetPasswordPopUp", root =>
    {
        var (window, body) = WindowFrame.Stacked<ResetPasswordPopUp>(root, PopUpType.ResetPassword, 960, "Reset.Title");
        WindowParts.Message(body, "Reset.Message");
        // The window keeps this reference for two uses: the click handler sends its text, and
        // OnResponse empties it after an error.
        window.EmailField = WindowParts.Field(body, "EmailField", "SignIn.Email", password: false);
        WindowParts.Gap(body, 8);
        var send = WindowParts.Named(UiKit.PrimaryButton(body, "", Vector2.Zero, new Vector2(WindowParts.RowWidth, UiKit.ButtonHeight)),
            "ResetButton", "Reset.Send");
        send.OnClick.AddListener(window.OnResetButtonClick);
        window.DefaultButton = send;
    }, rect: true);
}
