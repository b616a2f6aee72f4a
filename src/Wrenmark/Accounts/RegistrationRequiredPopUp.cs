using Wrenmark.Engine;
using Wrenmark.Engine.Http;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Accounts;

/// <summary>Registration form shown when a guest must register; the sign-up always upgrades the device's guest account.</summary>
public sealed partial class RegistrationRequiredPopUp : FormPopUp
{
    public InputField? EmailField;
    public InputField? PasswordField;
    public InputField? PassConfirm;

    /// <summary>What the guest was doing when asked to register; done after a successful registration.</summary>
    public AfterRegistration? Pending;

    /// <summary>Each showing brings its own pending action, or none.</summary>
    public override void Init(object? args)
    {
        base.Init(args);
        Pending = args as AfterRegistration;
    }

    public void OnRegistrationClick()
    {
        var email = EmailField?.Text ?? "";
        var pass = PasswordField?.Text ?? "";
        var confirm = PassConfirm?.Text ?? "";
        var error = string.IsNullOrEmpty(pass) ? "Reginstration.Error.PassEmpty"
            : pass != confirm ? "Reginstration.Error.PassDifferent"
            : !CheckEmail.IsEmail(email) ? "Reginstration.Error.IncorrectEmail"
            : null;
        if (error is not null)
        {
            PopUpManager.Instance?.ShowCloudMessage(Localization.Tr(error), 2, GameSounds.Refuse);
            return;
        }
        if (ServerManager.Instance is not { } server) return;
        server.SignUp(email, pass, OnResponse, GameManager.Instance?.DeviceId ?? "");
        IsLoading = true;
    }

    public void OnResponse(WebRequest reply)
    {
        if (ServerManager.IsError(reply))
        {
            // What was typed stays; an address already registered is said, as the sign-in window says it.
            if (SignInUpPopUp.NoticeFor(reply.Text) == PopUpType.EmailNoUnique) PopUpManager.Instance?.ShowPopUp(PopUpType.EmailNoUnique, null);
            IsLoading = false;
            return;
        }
        if (ServerManager.Instance?.CurrentPlayer.token is { Length: > 0 } token) GameManager.Instance?.SaveUserToken(token);
        IsLoading = false;
        var pending = Pending;
        Pending = null;
        Hide();
        if (pending is null) return;
        Log.Info("Registered; now " + pending.What);
        pending.Resume();
    }

    /// <summary>Closed without registering, the interrupted action is dropped: a later registration does nothing of it.</summary>
    public override void Hide()
    {
        base.Hide();
        if (Pending is { } dropped) Log.Info("Registration closed; " + dropped.What + " dropped");
        Pending = null;
    }
}
