using Wrenmark.Engine;
using Wrenmark.Engine.Http;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Accounts;

/// <summary>E-mail and password form: sign in, sign up (upgrading a guest account when opened for one), or ask for a reset.</summary>
public sealed partial class SignInUpPopUp : FormPopUp
{
    public const string PlayerNotFoundBody = "{\"statusCode\":404,\"error\":\"Not Found\",\"message\":\"Player not found\"}";
    public const string IncorrectPasswordBody = "{\"statusCode\":403,\"error\":\"Forbidden\",\"message\":\"Incorrect password\"}";
    public const string EmailNotUniqueBody = "{\"statusCode\":400,\"error\":\"Bad Request\",\"message\":\"Validation error\",\"errors\":{\"email\":[\"email must be unique\"]}}";

    public InputField? EmailField;
    public InputField? PasswordField;
    public Toggle? RememberMe;

    public SignInUpArgs currentArgs = new(false, false);

    public override void Init(object? args)
    {
        currentArgs = args switch
        {
            SignInUpArgs given => given,
            // The avatar control opens it with the flag true: a guest in the middle of play, so closable and upgrading.
            true => new SignInUpArgs(true, ServerManager.Instance?.CurrentPlayer.player?.Incognito ?? false),
            _ => new SignInUpArgs(false, false),
        };
        if (Exists(CloseButton)) CloseButton!.SetActive(currentArgs.canClose);
    }

    public void OnSignInButtonClick()
    {
        if (!TryReadForm(out var email, out var pass) || ServerManager.Instance is not { } server) return;
        server.SignIn(email, pass, OnResponse);
        IsLoading = true;
    }

    public void OnSignUpButtonClick()
    {
        if (!TryReadForm(out var email, out var pass) || ServerManager.Instance is not { } server) return;
        var deviceId = currentArgs.isIncognito ? GameManager.Instance?.DeviceId ?? "" : "";
        server.SignUp(email, pass, OnResponse, deviceId);
        IsLoading = true;
    }

    public void OnSignResetButtonClick()
    {
        Log.Info("Open dialog");
        PopUpManager.Instance?.ShowPopUp(PopUpType.ResetPassword, true);
    }

    /// <summary>
    /// Invalid input is logged and said in the toast, in the words the registration window uses: the password
    /// first, then the address. A press that silently did nothing would leave the player guessing.
    /// </summary>
    private bool TryReadForm(out string email, out string pass)
    {
        email = EmailField?.Text ?? "";
        pass = PasswordField?.Text ?? "";
        if (string.IsNullOrEmpty(pass))
        {
            Log.Info("Pass cannot be empty");
            Refuse("Reginstration.Error.PassEmpty");
            return false;
        }
        if (!CheckEmail.IsEmail(email))
        {
            Log.Info("email is not correct");
            Refuse("Reginstration.Error.IncorrectEmail");
            return false;
        }
        return true;
    }

    private static void Refuse(string term) => PopUpManager.Instance?.ShowCloudMessage(Localization.Tr(term), 2, GameSounds.Refuse);

    public void OnResponse(WebRequest reply)
    {
        if (ServerManager.IsError(reply))
        {
            Log.Info("response.error " + reply.Error + "; " + reply.Method + " " + reply.Url + " " + reply.ResponseCode + "; " + ServerManager.Redacted(reply.Text));
            if (NoticeFor(reply.Text) is { } notice)
            {
                // After a wrong password or a taken address the address was right: only an unknown one goes.
                if (notice == PopUpType.PlayerNotFound && EmailField is not null) EmailField.Text = "";
                if (PasswordField is not null) PasswordField.Text = "";
                PopUpManager.Instance?.ShowPopUp(notice, null);
            }
            IsLoading = false;
            return;
        }
        if (RememberMe is { IsOn: true } && ServerManager.Instance?.CurrentPlayer.token is { Length: > 0 } token)
            GameManager.Instance?.SaveUserToken(token);
        IsLoading = false;
        Hide();
    }

    /// <summary>Only these exact bodies have a notice; any other refusal just ends the loading state.</summary>
    internal static PopUpType? NoticeFor(string body) => body switch
    {
        PlayerNotFoundBody => PopUpType.PlayerNotFound,
        IncorrectPasswordBody => PopUpType.PasswordError,
        EmailNotUniqueBody => PopUpType.EmailNoUnique,
        _ => null,
    };
}
