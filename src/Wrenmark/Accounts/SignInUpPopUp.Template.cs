/*
 * Builds the sign-in form and wires its three buttons to the window's sign-in, sign-up and reset
 * handlers. Both submitting handlers read the same two fields, so one form serves both.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Accounts;

public sealed partial class SignInUpPopUp
{
    public static readonly Template Template = new("SignInUpPopUp", root =>
    {
        var (window, body) = WindowFrame.Stacked<SignInUpPopUp>(root, PopUpType.SignInUp, 960, "SignIn.Title");
        window.EmailField = WindowParts.Field(body, "EmailField", "SignIn.Email", password: false);
        window.PasswordField = WindowParts.Field(body, "PasswordField", "SignIn.Password", password: true);
        // Starts on, so a successful sign-in or sign-up saves the token unless the player switches
        // it off first.
        window.RememberMe = UiKit.Toggle(body, "", on: true, Vector2.Zero, WindowParts.RowWidth);
        window.RememberMe.GameObject.Name = "RememberMe";
        // The toggle is made with an empty caption; its child Text gets the localised one here, so
        // the toggle must contain a Text.
        WindowParts.Localized(window.RememberMe.GetComponentInChildren<Text>()!, "SignIn.RememberMe");

        var row = new Vector2(WindowParts.RowWidth, UiKit.ButtonHeight);
        var signIn = WindowParts.Named(UiKit.PrimaryButton(body, "", Vector2.Zero, row), "SignInButton", "SignIn.SignIn");
        signIn.OnClick.AddListener(window.OnSignInButtonClick);
        window.DefaultButton = signIn;
        WindowParts.Named(UiKit.ConfirmButton(body, "", Vector2.Zero, row), "SignUpButton", "SignIn.SignUp")
            .OnClick.AddListener(window.OnSignUpButtonClick);
        WindowParts.LinkButton(body, "ResetButton", "SignIn.Forgot").OnClick.AddListener(window.OnSignResetButtonClick);
        WindowParts.Hint(body, "SignIn.Hint");
    }, rect: true);
}
