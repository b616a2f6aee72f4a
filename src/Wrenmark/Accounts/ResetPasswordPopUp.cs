using Wrenmark.Engine;
using Wrenmark.Engine.Http;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;

namespace Wrenmark.Accounts;

/// <summary>Asks the server to reset the password of an address, and reports the outcome in a notice.</summary>
public sealed partial class ResetPasswordPopUp : FormPopUp
{
    public InputField? EmailField;

    public void OnResetButtonClick()
    {
        if (ServerManager.Instance is not { } server) return;
        Log.Info("Send request");
        // Sent as typed: the server is the judge of the address here.
        server.ResetPassword(EmailField?.Text ?? "", OnResponse);
        // The loader also keeps a second press from sending a second mail.
        IsLoading = true;
    }

    public void OnResponse(WebRequest reply)
    {
        if (ServerManager.IsError(reply))
        {
            Log.Info("error " + reply.ResponseCode);
            IsLoading = false;
            if (EmailField is not null) EmailField.Text = "";
            PopUpManager.Instance?.ShowPopUp(PopUpType.ResetPasswordError, null);
            return;
        }
        Log.Info("Succcess");
        IsLoading = false;
        Hide();
        PopUpManager.Instance?.ShowPopUp(PopUpType.ResetPasswordSuccess, null);
    }
}
