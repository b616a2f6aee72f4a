/*
 * Builds the registration form row by row and hands its three input fields to the window, whose
 * OnRegistrationClick reads them when the button is pressed.
 */
using System.Numerics;
using Wrenmark.Engine;

namespace Wrenmark.Accounts;

public sealed partial class RegistrationRequiredPopUp
{
    public static readonly Template Template = new("RegistrationRequiredPopUp", root =>
    {
        var (window, body) = WindowFrame.Stacked<RegistrationRequiredPopUp>(root, PopUpType.RegistrationRequired, 960, "Registration.Title");
        WindowParts.Message(body, "Registration.Message");
        // The click handler reads an unassigned field as empty text, so without the PasswordField
        // assignment below each press would end in the empty-password message.
        window.EmailField = WindowParts.Field(body, "EmailField", "SignIn.Email", password: false);
        window.PasswordField = WindowParts.Field(body, "PasswordField", "SignIn.Password", password: true);
        window.PassConfirm = WindowParts.Field(body, "PassConfirm", "Registration.Confirm", password: true);
        WindowParts.Gap(body, 8);
        var register = WindowParts.Named(UiKit.ConfirmButton(body, "", Vector2.Zero, new Vector2(WindowParts.RowWidth, UiKit.ButtonHeight)),
            "RegistrationButton", "Registration.Register");
        register.OnClick.AddListener(window.OnRegistrationClick);
        window.DefaultButton = register;
        WindowParts.Hint(body, "Registration.Hint");
    }, rect: true);
}
