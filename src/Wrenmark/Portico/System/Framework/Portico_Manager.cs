using System.Collections;
using System.Globalization;
using System.Text;
using Wrenmark.Engine;
using Wrenmark.Engine.Http;
using Wrenmark.Engine.Platform;

namespace Wrenmark;

/// <summary>
/// The account server's client: each operation checks what it can locally, then posts one encrypted form
/// and answers through exactly one of its two callbacks, never by throwing.
/// </summary>
public sealed class Portico_Manager : Component
{
    public const string LoginRequired = "You must login before calling this action.";
    public const string AdminRequired = "Only administrators get execute this action.";
    public const string TokensDontMatch = "Session tokens don't match!";
    public const string Unreachable = "Server can't be reached: ";
    public const string TooLarge = "ERROR: This is more than the account server takes in one request.";

    /// <summary>
    /// The largest body the account server reads: a larger one is cut off while it is still being sent,
    /// which reaches the client as a broken connection rather than as the server's refusal.
    /// </summary>
    public const long MaxRequestBytes = 3 * 1024 * 1024;

    /// <summary>
    /// The Base64 of the largest screenshot a report may carry: 1.5 MiB of picture, what the account
    /// server keeps, and what <see cref="MaxRequestBytes"/> leaves room for once sealed and form-encoded.
    /// </summary>
    public const int MaxScreenshotChars = 1536 * 1024 / 3 * 4;
    public const string CertificateProblem =
        "Security information problem: the account server's public certificate is missing or cannot be used.";

    protected override void Awake() => Portico.Manager = this;

    /// <summary>
    /// Release clears the shared reference only if it still points here, so destroying an older
    /// manager does not remove a newer one that has taken its place.
    /// </summary>
    protected override void OnDestroy() => Portico.Release(this);

    /// <summary>
    /// The checks run in order and only the first failure is reported. Nothing here marks the
    /// session as logged in: the success callback has to fill it from the answer, as
    /// Portico_AdminSignIn does.
    /// </summary>
    public void Login(string username, string password, Action<string[]> success, Action<string> error)
    {
        username ??= "";
        password ??= "";
        if (username.Length == 0 || password.Length == 0) Fail(error, "Please fill all the fields to log in.");
        else if (username.Length < 3) Fail(error, "Username must be at least 3 characters long.");
        else if (password.Length < 3) Fail(error, "Password must be at least 3 characters long.");
        else Send("Login", success, error, username, Portico_Security.hash(password));
    }

    /// <summary>
    /// The items travel by position and without names, in the order mail, username, password hash,
    /// name, which differs from the parameter order. Only the name may be left empty.
    /// </summary>
    public void Register(string username, string mail, string password, string name, Action<string[]> success, Action<string> error)
    {
        username ??= "";
        mail ??= "";
        password ??= "";
        if (username.Length == 0 || mail.Length == 0 || password.Length == 0) Fail(error, "Please fill all the fields to register.");
        else if (username.Length < 3) Fail(error, "Your username must be at least 3 characters long.");
        else if (mail.Length < 3 || !mail.Contains('@')) Fail(error, "Your email address is not valid.");
        else if (password.Length < 3) Fail(error, "Your password must be at least 3 characters long.");
        else Send("Register", success, error, mail, username, Portico_Security.hash(password), name ?? "");
    }

    /// <summary>
    /// The address check is a rough one: "a@b" passes with three characters and an @, while "a@"
    /// and "abc" are refused.
    /// </summary>
    public void Forgot(string mail, Action<string[]> success, Action<string> error)
    {
        mail ??= "";
        if (mail.Length == 0) Fail(error, "Please fill all the fields to generate a new password.");
        else if (mail.Length < 3 || !mail.Contains('@')) Fail(error, "Email address is not valid.");
        else Send("Forgot", success, error, mail);
    }

    public void Modify(string name, string icon, Action<string[]> success, Action<string> error)
    {
        if (Member(error)) Send("Modify", success, error, name ?? "", icon ?? "");
    }

    public void Notice(Action<string[]> success, Action<string> error)
    {
        if (Member(error)) Send("Notice", success, error);
    }

    /// <summary>
    /// Works without a login; the form then carries the sealed keys in place of a session id.
    /// </summary>
    public void News(Action<string[]> success, Action<string> error) => Send("News", success, error);

    public void CreateTables(Action<string[]> success, Action<string> error) => Send("CreateTables", success, error);

    public void GetAchievements(Action<string[]> success, Action<string> error)
    {
        if (Member(error)) Send("Achievements", success, error);
    }

    /// <summary>
    /// The percentage is written with the invariant culture, so the player's locale cannot change
    /// the text the server receives.
    /// </summary>
    public void UpdateAchievement(string achievementName, int percent, Action<string[]> success, Action<string> error)
    {
        if (!Member(error)) return;
        if (string.IsNullOrEmpty(achievementName)) Fail(error, "Please set the name of the achievement you want to unlock.");
        else Send("UnlockAchievement", success, error, achievementName, percent.ToString(CultureInfo.InvariantCulture));
    }

    public void Report(string message, string screenshot, Action<string[]> success, Action<string> error)
    {
        if (!Member(error)) return;
        if (string.IsNullOrEmpty(message) || message.Length < 3) Fail(error, "Please explain the situation to report an abuse.");
        else if (string.IsNullOrEmpty(screenshot)) Fail(error, "No screenshot taken.");
        else if (screenshot.Length > MaxScreenshotChars) Fail(error, TooLarge);
        else Send("Report", success, error, message, screenshot);
    }

    /// <summary>
    /// The answer is laid out as Portico_Administration.ListReports reads it: a status, then five
    /// items a report.
    /// </summary>
    public void ReportsList(Action<string[]> success, Action<string> error)
    {
        if (Administrator(error)) Send("Administration", success, error);
    }

    public void GetScreenshot(string reportId, Action<string[]> success, Action<string> error)
    {
        if (Administrator(error)) Send("GetScreenshot", success, error, reportId ?? "");
    }

    /// <summary>
    /// Portico_Administration passes three items a report here: id, done flag and removal mark. A
    /// null array is sent as an empty list.
    /// </summary>
    public void SaveReportsList(string[] datas, Action<string[]> success, Action<string> error)
    {
        if (Administrator(error)) Send("SaveAdministration", success, error, datas ?? []);
    }

    public void AddNew(string newTitle, string newText, Action<string[]> success, Action<string> error)
    {
        if (Administrator(error)) Send("AddNew", success, error, newTitle ?? "", newText ?? "");
    }

    public void BanUser(string usernameToBan, Action<string[]> success, Action<string> error)
    {
        if (Administrator(error)) Send("BanUser", success, error, usernameToBan ?? "");
    }

    public void UnBanUser(string usernameToUnBan, Action<string[]> success, Action<string> error)
    {
        if (Administrator(error)) Send("UnBanUser", success, error, usernameToUnBan ?? "");
    }

    public void ChangeUserRole(string username, string role, Action<string[]> success, Action<string> error)
    {
        if (Administrator(error)) Send("ChangeUserRole", success, error, username ?? "", role ?? "");
    }

    /// <summary>
    /// Ends the conversation on the server. A sign-out forgets the session and replaces the scene in the
    /// same frame, so the request is sealed at once and runs on the runtime, not on this component; its
    /// answer cannot be read once the key is forgotten, so success (with no items) is any answer that is
    /// not a plain refusal.
    /// </summary>
    public void Logout(Action<string[]> success, Action<string> error)
    {
        // The iterator reads the session only when it is first advanced, so the session must not
        // be forgotten before this call has started it.
        if (Member(error)) Runtime.Current.Coroutines.StartDetached(createForm("Logout", [], success, error, readAnswer: false));
    }

    /// <summary>Any action, with no checks before sending.</summary>
    public void ExecuteOnServer(string action, Action<string[]> success, Action<string> error, params string[] datas) =>
        Send(action, success, error, datas ?? []);

    /// <summary>
    /// On false the error callback has already run, so a caller must simply return; calling error
    /// again would answer the same request twice.
    /// </summary>
    private static bool Member(Action<string> error)
    {
        if (Portico.Session.LoggedIn) return true;
        Fail(error, LoginRequired);
        return false;
    }

    /// <summary>
    /// Login is tested first, so a visitor is told to log in and only a logged-in member is told
    /// that the role is missing.
    /// </summary>
    private static bool Administrator(Action<string> error)
    {
        if (!Member(error)) return false;
        if (Portico.Session.Role == Portico_UserRole.Admin) return true;
        Fail(error, AdminRequired);
        return false;
    }

    private void Send(string action, Action<string[]> success, Action<string> error, params string[] items) =>
        StartCoroutine(createForm(action ?? "", items, success, error));

    /// <summary>The request routine: seal the items, post them, read the answer, call back once.</summary>
    internal static IEnumerator createForm(string action, string[] items, Action<string[]> success, Action<string> error, bool readAnswer = true)
    {
        if (action.Length == 0)
        {
            Log.Error("createForm: No action has been set.");
            yield break;
        }

        var joined = new StringBuilder();
        foreach (var item in items) joined.Append(item).Append(Portico_Security.separator);

        var session = Portico.Session;
        var form = new Form();
        form.AddField("Action", action);
        form.AddField("GameName", Portico_LocalSettings.GameName);
        form.AddField("GameVersion", Portico_LocalSettings.GameVersion);
        if (session.LoggedIn)
        {
            if (session.Session_id.Length == 0) Log.Error("ERROR, createForm: Portico_Session.session_id is empty.");
            form.AddField("SID", session.Session_id);
        }
        else
        {
            Portico_Security.PrepareSecurityInformation();
            var sealedKeys = Portico_Security.RSA_encrypt(session.AES_Key + Portico_Security.separator + session.AES_IV);
            if (sealedKeys.Length == 0)
            {
                Fail(error, CertificateProblem);
                yield break;
            }
            form.AddField("AESKeys", sealedKeys);
            form.AddField("NotConnectedYet", "true");
        }
        if (Portico_Security.TryEncrypt(joined + session.Session_token) is not { } sealedItems)
        {
            Fail(error, "Security information problem: the conversation key is missing or damaged; log in again.");
            yield break;
        }
        form.AddField("EncryptedInfo", sealedItems);
        if (form.EncodedLength > MaxRequestBytes)
        {
            Log.Error("A " + action + " request of " + form.EncodedLength.ToString(CultureInfo.InvariantCulture) + " bytes is more than the account server reads");
            Fail(error, TooLarge);
            yield break;
        }

        var url = Portico_LocalSettings.ScriptUrl;
        using var request = WebRequest.Post(url, form);
        yield return request.Send();

        if (request.ResponseCode == 413)
        {
            Log.Error("The account server refused a request as too large (HTTP 413)");
            Fail(error, TooLarge);
            yield break;
        }
        if (request.Result != WebRequestResult.Success)
        {
            // One line per failed request: a chat trying again every few minutes should not fill the log.
            Log.Error("The account server at " + url + " did not answer (" + request.Error + "); check the account server's address setting.");
            Fail(error, Unreachable + request.Error);
            yield break;
        }
        var reply = request.Text;
        if (ReportsError(reply))
        {
            Fail(error, reply);
            yield break;
        }
        if (!readAnswer) Succeed(success, []);
        else if (readServerDatas(reply) is { } answer) Succeed(success, answer[..^1]);
        else Fail(error, TokensDontMatch);
    }

    /// <summary>
    /// Whether the server refused in plain text. The encrypted piece is left out of the search: it is
    /// Base64, which spells "error" by chance in about one long answer in a hundred.
    /// </summary>
    internal static bool ReportsError(string reply)
    {
        // The encrypted piece stands between the first two delimitors, at index 1. A reply of
        // head, payload and tail has only head and tail searched; a reply without a delimitor is a
        // single piece and is searched whole.
        var pieces = reply.Split(Portico_Security.delimitor);
        for (var i = 0; i < pieces.Length; i++)
        {
            if (i == 1) continue;
            var p = pieces[i];
            // Only these three spellings count, compared by ordinal so that the locale has no
            // influence.
            if (p.Contains("ERROR", StringComparison.Ordinal) || p.Contains("Error", StringComparison.Ordinal)
                || p.Contains("error", StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>The answer's items with the token last, or null when the answer is not one of this conversation.</summary>
    internal static string[]? readServerDatas(string reply)
    {
        // Looked up afresh and not handed over by the request, so an answer that arrives after the
        // session was replaced is judged by the new session's key and token.
        var session = Portico.Session;
        if (string.IsNullOrEmpty(reply))
        {
            Log.Error("");
            return null;
        }
        if (session.AES_Key.Length == 0 || session.AES_IV.Length == 0)
        {
            Log.Error("Disconnected.");
            return null;
        }
        if (!reply.Contains(Portico_Security.delimitor, StringComparison.Ordinal))
        {
            Log.Error("The server's answer does not contains any encryption delimitor, the server's answer is [" + Shortened(reply) + "]");
            return null;
        }
        // The delimitor was found above, so the split gives at least two pieces and index 1
        // exists.
        var piece = reply.Split(Portico_Security.delimitor)[1];
        if (piece.Length == 0)
        {
            Log.Error("The string to decrypt in AES is empty");
            return null;
        }
        if (Portico_Security.TryDecrypt(piece) is not { } plain) return null;
        var items = plain.Split(Portico_Security.separator);
        // The token must match and must not be empty; without the length test, a session that has
        // no token would accept any text ending in a separator.
        if (items[^1] == session.Session_token && session.Session_token.Length > 0) return items;
        Log.Error(TokensDontMatch);
        return null;
    }

    /// <summary>
    /// Keeps a long answer, such as a whole web page, from flooding the log: 2000 characters are
    /// kept and an ellipsis marks the cut.
    /// </summary>
    private static string Shortened(string reply) => reply.Length <= 2000 ? reply : reply[..2000] + "…";

    /// <summary>
    /// A callback that throws is logged and goes no further, so it disturbs neither the caller of a
    /// failed local check nor the request routine. A null callback is skipped.
    /// </summary>
    private static void Fail(Action<string> error, string text)
    {
        try { error?.Invoke(text); }
        catch (Exception e) { Log.Exception(e, "account-server error callback"); }
    }

    /// <summary>
    /// An exception in the success callback does not lead to the error callback, so the caller is
    /// still answered only once.
    /// </summary>
    private static void Succeed(Action<string[]> success, string[] items)
    {
        try { success?.Invoke(items); }
        catch (Exception e) { Log.Exception(e, "account-server success callback"); }
    }
}
