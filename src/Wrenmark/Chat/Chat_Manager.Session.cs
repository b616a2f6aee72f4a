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
    private double _retryAt;
    private float _retryDelay = ReadSeconds;

    /// <summary>True once logged in and in the room; the schedule reads the room only then.</summary>
    public bool IsReady => _chain == Chain.Ready && Portico.Session.LoggedIn;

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
    /// unreadable, so the schedule waits for the chain, and tries a failed one again later.
    /// </summary>
    private void OnScheduledRead()
    {
        switch (_chain)
        {
            case Chain.Ready:
                RefreshChat();
                break;
            case Chain.Failed when Time.UnscaledSinceStart >= _retryAt:
                TryToTestLog();
                break;
        }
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
            if (session.serverJoinedId == RoomId) _chain = Chain.Ready;
            else StartChain(() => Join(RoomId));
            return;
        }
        Log.Info("we are not logged in");
        Log.Info("try to log in");
        StartChain(() => LogIn(testName, testPass));
    }

    private void StartChain(Action first)
    {
        if (Portico.Manager is null)
        {
            Log.Info("Chat login : Manager is null !!");
            ChainFailed();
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
            ChainFailed();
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
            ChainFailed();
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
            ChainFailed();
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
        ChainFailed();
    }

    public void Join(string serverIdToJoin)
    {
        if (Portico.Manager is not { } manager)
        {
            Log.Info("Join lobby : Manager is null !!");
            ChainFailed();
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
        GetChat();
    }

    private void OnJoinError(string error)
    {
        Log.Info(error);
        Portico.Session.serverJoinedId = "";
        if (IsSessionGone(error)) Portico.Session.LoggedIn = false;
        ChainFailed();
    }

    /// <summary>The chain ends for now; the schedule tries it again after a wait that doubles each time.</summary>
    private void ChainFailed()
    {
        _chain = Chain.Failed;
        _retryAt = Time.UnscaledSinceStart + _retryDelay;
        _retryDelay = Math.Min(_retryDelay * 2, MaxRetrySeconds);
        SetStatus(messageUnits.Count == 0 ? "Chat.Offline" : "");
    }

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
