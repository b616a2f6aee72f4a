using System.Numerics;
using Wrenmark.Engine;

namespace Wrenmark.Accounts;

public sealed partial class RegistrationRequiredPopUp
{
    public static readonly Template Template = new("RegistrationRequiredPopUp", root =>
    {
        var (window, body) = WindowFrame.Build<RegistrationRequiredPopUp>(root, PopUpType.RegistrationRequired, new Vector2(960, 1180), "Registration.Title");
        WindowParts.Message(body, "Registration.Message", new Vector2(0, 350), new Vector2(820, 170));
        window.EmailField = WindowParts.Field(body, "EmailField", "SignIn.Email", password: false, 175);
        window.PasswordField = WindowParts.Field(body, "PasswordField", "SignIn.Password", password: true, 35);
        window.PassConfirm = WindowParts.Field(body, "PassConfirm", "Registration.Confirm", password: true, -105);
        var register = WindowParts.Named(UiKit.ConfirmButton(body, "", new Vector2(0, -290), new Vector2(WindowParts.RowWidth, UiKit.ButtonHeight)),
            "RegistrationButton", "Registration.Register");
        register.OnClick.AddListener(window.OnRegistrationClick);
        window.DefaultButton = register;
        WindowParts.Hint(body, "Registration.Hint", new Vector2(0, -430));
    }, rect: true);
}
