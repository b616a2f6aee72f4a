/*
 * Posts the typed mail and password through the shared manager and, on success, fills the session
 * from the answer, hides this panel by scaling it to zero and has the administration panel load
 * its reports.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark;

/// <summary>Signs in to the account server where the administration scene is opened on its own, then lists the reports.</summary>
public sealed class Portico_AdminSignIn : Component
{
    public InputField? Mail, Password;
    public Text? Status;
    public Portico_Administration? Administration;

    public void SignIn()
    {
        if (Portico.Manager is not { } manager) return;
        var mail = Mail?.Text.Trim() ?? "";
        manager.Login(mail, Password?.Text ?? "", answer =>
        {
            if (!IsAlive) return;
            var s = Portico.Session;
            (s.Session_id, s.LoggedIn, s.Username, s.Mail) = (answer[1], true, mail, answer[3]);
            s.Role = Portico_Security.ToEnum(answer[2], Portico_UserRole.Player);
            if (Password is not null) Password.Text = "";
            Transform.LocalScale = new Vector3(0, 0, 1);
            // Comes after the session is filled, because the report request is refused locally
            // without a logged-in Admin.
            Administration?.RefreshReports();
        }, error =>
        {
            if (Status is not null) Status.Value = error;
        });
    }
}
