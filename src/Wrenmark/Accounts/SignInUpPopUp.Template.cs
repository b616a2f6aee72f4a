using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Accounts;

public sealed partial class SignInUpPopUp
{
    public static readonly Template Template = new("SignInUpPopUp", root =>
    {
        var (window, body) = WindowFrame.Build<SignInUpPopUp>(root, PopUpType.SignInUp, new Vector2(960, 1120), "SignIn.Title");
        window.EmailField = WindowParts.Field(body, "EmailField", "SignIn.Email", password: false, 350);
        window.PasswordField = WindowParts.Field(body, "PasswordField", "SignIn.Password", password: true, 210);
        window.RememberMe = UiKit.Toggle(body, "", on: true, new Vector2(-80, 85), 600);
        window.RememberMe.GameObject.Name = "RememberMe";
        WindowParts.Localized(window.RememberMe.GetComponentInChildren<Text>()!, "SignIn.RememberMe");

        var row = new Vector2(WindowParts.RowWidth, UiKit.ButtonHeight);
        var signIn = WindowParts.Named(UiKit.PrimaryButton(body, "", new Vector2(0, -70), row), "SignInButton", "SignIn.SignIn");
        signIn.OnClick.AddListener(window.OnSignInButtonClick);
        window.DefaultButton = signIn;
        WindowParts.Named(UiKit.ConfirmButton(body, "", new Vector2(0, -220), row), "SignUpButton", "SignIn.SignUp")
            .OnClick.AddListener(window.OnSignUpButtonClick);
        WindowParts.LinkButton(body, "ResetButton", "SignIn.Forgot", new Vector2(0, -370)).OnClick.AddListener(window.OnSignResetButtonClick);
        WindowParts.Hint(body, "SignIn.Hint", new Vector2(0, -470));
    }, rect: true);
}
