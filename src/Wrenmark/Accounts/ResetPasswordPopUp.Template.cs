using System.Numerics;
using Wrenmark.Engine;

namespace Wrenmark.Accounts;

public sealed partial class ResetPasswordPopUp
{
    public static readonly Template Template = new("ResetPasswordPopUp", root =>
    {
        var (window, body) = WindowFrame.Build<ResetPasswordPopUp>(root, PopUpType.ResetPassword, new Vector2(960, 860), "Reset.Title");
        WindowParts.Message(body, "Reset.Message", new Vector2(0, 210), new Vector2(820, 170));
        window.EmailField = WindowParts.Field(body, "EmailField", "SignIn.Email", password: false, 20);
        var send = WindowParts.Named(UiKit.PrimaryButton(body, "", new Vector2(0, -190), new Vector2(WindowParts.RowWidth, UiKit.ButtonHeight)),
            "ResetButton", "Reset.Send");
        send.OnClick.AddListener(window.OnResetButtonClick);
        window.DefaultButton = send;
    }, rect: true);
}
