using System.Collections;
using Wrenmark.Engine;
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Chat;

// The login chain: sign in (registering the chat account on the first visit), join the room, read it on a schedule.
public sealed partial class Chat_Manager
{
    private enum Chain { Idle, Running, Failed, Ready }

    private Chain _chain = Chain.Idle;
    private bool _scheduled;
    private float _retryDelay = ReadSeconds;
    private int _tries;
    private ChatProblem _problem;

    /// <summary>True once logged in and in the room; the schedule reads the room only then.</summary>
    public bool IsReady => _chain == Chain.Ready && Portico.Session.LoggedIn;

    /// <summary>Why the last try of the login chain failed; <see cref="ChatProblem.None"/> while none has.</summary>
    public ChatProblem Problem => _chain == Chain.Failed ? _problem : ChatProblem.None;

    /// <summary>Signs in and joins the room, then reads it every <see cref="ReadSeconds"/> for the rest of the run.</summary>
    public void LaunchChat()
    {
        TryToTestLog();
        // One schedule, however often the player signs in during a run.
        if (_scheduled) return;
        _scheduled = true;
        StartCoroutine(Schedule());
    }

    private IEnumerator Schedule()
    {
        while (true)
        {
            yield return new WaitForSeconds(ReadSeconds);
            OnScheduledRead();
        }
    }

    /// <summary>
    /// A read while a login is under way would replace the session's key and make that login's answer
    /// unreadable, so the schedule reads only once the chain is through; a failed chain has a wait of its own.
    /// </summary>
    private void OnScheduledRead()
    {
        if (_chain == Chain.Ready) RefreshChat();
    }

    public void TryToTestLog()
    {
        if (_chain == Chain.Running) return;
        var mail = PlayerPrefs.GetString(GameManager.UserMailKey, "");
        testMail = mail;
        testName = mail;
        testPass = PlayerToken();

        var session = Portico.Session;
        if (session.LoggedIn && !string.Equals(session.Username, testName, StringComparison.OrdinalIgnoreCase))
        {
            // Another player's conversation, left from before a sign-out: it must not post for this one.
            ForgetSession();
        }
        if (session.LoggedIn)
        {
            Log.Info("we are already logged in");
            if (session.serverJoinedId == RoomId)
            {
                _chain = Chain.Ready;
                // After a wait, the read that failed is tried now, not at the next tick.
                GetChat();
            }
            else StartChain(() => Join(RoomId));
            return;
        }
        // The key comes first: without one nothing can be sealed, and a try would only fill the log.
        StartChain(() => AccountKeyCheck.Run(() =>
        {
            Log.Info("we are not logged in");
            Log.Info("try to log in");
            LogIn(testName, testPass);
        }, ChainFailed));
    }

    private void StartChain(Action first)
    {
        if (Portico.Manager is null)
        {
            Log.Info("Chat login : Manager is null !!");
            ChainFailed(ChatProblem.Unreachable);
            return;
        }
        _chain = Chain.Running;
        SetStatus(messageUnits.Count == 0 ? "Chat.Connecting" : "");
        first();
    }

    private void LogIn(string name, string password)
    {
        if (Portico.Manager is not { } manager)
        {
            ChainFailed(ChatProblem.Unreachable);
            return;
        }
        manager.Login(name, password, OnLoginSuccess, OnLoginError);
    }

    private void OnLoginSuccess(string[] answer)
    {
        var session = Portico.Session;
        session.Session_id = Item(answer, 1);
        session.LoggedIn = true;
        session.Role = Portico_Security.ToEnum(Item(answer, 2), Portico_UserRole.Player);
        session.Username = testName;
        session.Password = PasswordPlaceholder;
        session.Mail = Item(answer, 3);
        session.RegistrationDate = Item(answer, 4);
        session.PreviousConnectionDate = Item(answer, 5);
        session.CurrentConnectionDate = Time.Now;
        Log.Info("success login");
        Log.Info("server join try");
        Join(RoomId);
    }

    private void OnLoginError(string error)
    {
        // Registering cannot help when nothing reached the server; the account client has logged why.
        if (IsTransferError(error))
        {
            ChainFailedOn(error, "");
            return;
        }
        Log.Info("error login");
        Log.Info("error message is " + error);
        Launch_Registrtion();
    }

    private void Launch_Registrtion()
    {
        Log.Info("-----REGISTRATION START-----");
        Log.Info("-----HAVE INTERNET??-----");
        if (Portico.Manager is not { } manager)
        {
            ChainFailed(ChatProblem.Unreachable);
            return;
        }
        var mail = PlayerPrefs.GetString(GameManager.UserMailKey, "");
        manager.Register(mail, testMail, testPass, mail, OnRegistrationSuccess, OnRegistrationError);
    }

    private void OnRegistrationSuccess(string[] answer)
    {
        Log.Info("SUCCESS REGISTRATION");
        Log.Info("now will login in");
        if (Portico.Manager is not { } manager)
        {
            ChainFailed(ChatProblem.Unreachable);
            return;
        }
        var mail = PlayerPrefs.GetString(GameManager.UserMailKey, "");
        // A second failure would register again, be refused as a taken name and end the chain.
        manager.Login(mail, testPass, OnLoginSuccess, OnLoginError);
    }

    private void OnRegistrationError(string error)
    {
        Log.Info("Error registration");
        Log.Info(error);
        Log.Info(error == NameInUse ? "This Name already exist" : "hz problem");
        ChainFailedOn(error, "the account server refused the sign-in");
    }

    public void Join(string serverIdToJoin)
    {
        if (Portico.Manager is not { } manager)
        {
            Log.Info("Join lobby : Manager is null !!");
            ChainFailed(ChatProblem.Unreachable);
            return;
        }
        manager.ExecuteOnServer("JoinLobby", OnJoinSuccess, OnJoinError, serverIdToJoin);
    }

    private void OnJoinSuccess(string[] answer)
    {
        Log.Info("success join");
        var session = Portico.Session;
        session.serverJoinedId = Item(answer, 1);
        session.iAmServerHost = Item(answer, 2) == session.Username;
        _chain = Chain.Ready;
        _retryDelay = ReadSeconds;
        _problem = ChatProblem.None;
        GetChat();
    }

    private void OnJoinError(string error)
    {
        Log.Info(error);
        Portico.Session.serverJoinedId = "";
        if (IsSessionGone(error)) Portico.Session.LoggedIn = false;
        ChainFailedOn(error, "joining the chat room failed");
    }

    /// <summary>A failure the account server answered; one that never reached it the account client has logged already.</summary>
    private void ChainFailedOn(string error, string what)
    {
        if (error.StartsWith(Portico_Manager.Unreachable, StringComparison.Ordinal)) ChainFailed(ChatProblem.Unreachable);
        else if (error == Portico_Manager.CertificateProblem) ChainFailed(ChatProblem.NoKey, "the account server's public key cannot be used");
        else ChainFailed(ChatProblem.Refused, what + " (" + error + ")");
    }

    /// <summary>
    /// The chain ends for now and is tried again after a wait that doubles each time, up to
    /// <see cref="MaxRetrySeconds"/>. A reason, when given, is the one line the log gets for this try.
    /// </summary>
    private void ChainFailed(ChatProblem problem, string? reason = null)
    {
        _chain = Chain.Failed;
        _problem = problem;
        var wait = _retryDelay;
        _retryDelay = Math.Min(_retryDelay * 2, MaxRetrySeconds);
        if (reason is not null)
            Log.Warning(NotConnected + reason + "; next try in " + wait.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " s.");
        SetStatus(StatusTerm(problem));
        StartCoroutine(RetryAfter(wait, ++_tries));
    }

    private IEnumerator RetryAfter(float seconds, int attempt)
    {
        yield return new WaitForSecondsRealtime(seconds);
        // A try started meanwhile (a new sign-in, a pull) has its own wait.
        if (attempt == _tries && _chain == Chain.Failed) TryToTestLog();
    }

    private static string StatusTerm(ChatProblem problem) => problem switch
    {
        ChatProblem.NoKey => "Chat.NoKey",
        ChatProblem.KeyChanged => "Chat.KeyChanged",
        ChatProblem.Refused => "Chat.Refused",
        _ => "Chat.Offline",
    };

    /// <summary>The request never reached the account server, or its key could not seal it.</summary>
    private static bool IsTransferError(string error) =>
        error.StartsWith(Portico_Manager.Unreachable, StringComparison.Ordinal) || error == Portico_Manager.CertificateProblem;

    /// <summary>The account server no longer knows this conversation (expired, or the account was banned).</summary>
    private static bool IsSessionGone(string error) =>
        error.Contains("session has expired", StringComparison.OrdinalIgnoreCase)
        || error.Contains("You must login", StringComparison.OrdinalIgnoreCase)
        || error.Contains("banned", StringComparison.OrdinalIgnoreCase);

    /// <summary>After a sign-out: the account server ends the conversation and this process forgets it.</summary>
    public void EndSession()
    {
        if (Portico.Session.LoggedIn && Portico.Manager is { } manager)
            manager.Logout(_ => { }, error => Log.Info(error));
        ForgetSession();
        _chain = Chain.Idle;
    }

    private static void ForgetSession()
    {
        Portico.Session.ClearSession();
        Portico.Session.serverJoinedId = "";
        Portico.Session.iAmServerHost = false;
    }

    private static string PlayerToken()
    {
        var current = ServerManager.Instance?.CurrentPlayer?.token;
        return !string.IsNullOrEmpty(current) ? current : GameManager.SavedToken();
    }
}
