using System.Collections;
using Wrenmark.Engine;
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;

namespace Wrenmark.Chat;

/// <summary>
/// The players' chat: signs the player in on the account server (registering the chat account on the first
/// visit), joins the room and reads its newest messages every few seconds and when the list is pulled and
/// let go. All traffic goes through <see cref="Portico.Manager"/>; the chat window binds its parts here when
/// it is first made, and the list is kept here so it survives the window being closed.
/// </summary>
public sealed class Chat_Manager : Component
{
    public const string RoomId = "3";
    public const int MessageLimit = 140;
    public const float ReadSeconds = 5;
    public const string ChatTimeCheckKey = "chatTimeCheck";

    /// <summary>The content pulled up to here arms a refresh; back down to <see cref="ReleaseY"/> with no finger on the screen runs it.</summary>
    public const float ReadyY = 1390;
    public const float ReleaseY = 1357;

    /// <summary>Item of a chat answer that changes when the room does: the newest message's time.</summary>
    public const int MarkerItem = 22;

    public const string NameInUse = "ERROR: Registration failed! This NAME is already in use.";

    /// <summary>Stands in the session for the password, which the session never keeps.</summary>
    public const string PasswordPlaceholder = "*";

    /// <summary>Longest wait between two tries of a login chain that failed.</summary>
    public const float MaxRetrySeconds = 300;

    /// <summary>The live chat component of the running game; a destroyed one counts as absent.</summary>
    public static Chat_Manager? instance => CurrentSingle<Chat_Manager>();

    public List<MessageUnit> messageUnits = new();
    public Template? RowTemplate;
    public Transform? MessagesGrid;
    public GameObject? ChatContent;
    public bool FirstLaunch = true;
    public bool ReadyToSwipe;
    public GameObject? ChatWindow;
    public GameObject? ChatButton;
    public GameObject? RulesWindow;
    public GameObject? ShowRulesButton;
    public GameObject? HideRulesButton;
    public InputField? inputMessage;
    public string testMail = "";
    public string testName = "";
    public string testPass = "";

    /// <summary>Says what the chat is doing when that is not showing messages: connecting, unreachable, a message not sent.</summary>
    public Text? Status;

    /// <summary>Under the list: how to refresh it, and that letting go will.</summary>
    public Text? PullHint;

    private enum Chain { Idle, Running, Failed, Ready }

    private Chain _chain = Chain.Idle;
    private bool _scheduled;
    private double _retryAt;
    private float _retryDelay = ReadSeconds;
    private bool _rebuildNext;
    private string _statusTerm = "";

    /// <summary>True once logged in and in the room; the schedule reads the room only then.</summary>
    public bool IsReady => _chain == Chain.Ready && Portico.Session.LoggedIn;

    protected override void Start()
    {
        ClaimSingle<Chat_Manager>();
        messageUnits = new List<MessageUnit>();
        if (Exists(inputMessage)) inputMessage!.CharacterLimit = MessageLimit;
    }

    // ---- controls ----

    public void ShowChatButton()
    {
        if (Exists(ChatButton)) ChatButton!.SetActive(true);
    }

    public void ShowChat() => PopUpManager.Instance?.ShowPopUp(PopUpType.Chat, null);

    public void HideChat() => PopUpManager.Instance?.HideIfPosible(PopUpType.Chat);

    public void ShowRules() => SetRules(true);

    public void HideRules() => SetRules(false);

    private void SetRules(bool shown)
    {
        if (Exists(RulesWindow)) RulesWindow!.SetActive(shown);
        if (Exists(HideRulesButton)) HideRulesButton!.SetActive(shown);
        if (Exists(ShowRulesButton)) ShowRulesButton!.SetActive(!shown);
    }

    /// <summary>The chat window hands over its parts when it is made; the list built so far goes into it.</summary>
    public void Bind(ChatPopUp window)
    {
        ChatWindow = window.GameObject;
        MessagesGrid = window.MessagesGrid;
        ChatContent = window.ChatContent;
        RulesWindow = window.RulesWindow;
        ShowRulesButton = window.ShowRulesButton;
        HideRulesButton = window.HideRulesButton;
        inputMessage = window.InputMessage;
        Status = window.Status;
        PullHint = window.PullHint;
        RowTemplate ??= ChatRow.Template;
        if (Exists(inputMessage)) inputMessage!.CharacterLimit = MessageLimit;
        HideRules();
        ShowRows();
        ShowStatus();
    }

    // ---- login chain ----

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

    // ---- reading and sending ----

    public void RefreshChat()
    {
        Log.Info("refresh chat");
        if (!IsReady)
        {
            // Sent now, the read would go out unsigned and spoil a login on its way; the schedule catches up.
            if (_chain == Chain.Failed) _retryAt = Math.Min(_retryAt, Time.UnscaledSinceStart);
            return;
        }
        GetChat();
    }

    public void GetChat()
    {
        if (Portico.Manager is not { } manager)
        {
            Log.Info("Get chat : Manager is null !!");
            return;
        }
        manager.ExecuteOnServer("GetChat", getChatSuccess, OnReadError);
    }

    private void OnReadError(string error)
    {
        Log.Info(error);
        if (!IsSessionGone(error)) return;
        Portico.Session.LoggedIn = false;
        Portico.Session.serverJoinedId = "";
        _retryDelay = ReadSeconds;
        _chain = Chain.Failed;
        // Straight back to the login on the next tick.
        _retryAt = Time.UnscaledSinceStart;
    }

    public void SendChatMessage()
    {
        if (!Exists(inputMessage))
        {
            Log.Warning("LobbyWindow : no reference to Chat.");
            return;
        }
        var field = inputMessage!;
        var text = field.Text;
        if (text.Length == 0 || char.IsWhiteSpace(text[0])) return;
        if (!IsReady || Portico.Manager is not { } manager)
        {
            if (Portico.Manager is null) Log.Info("Send message : Manager is null !!");
            // The text stays in the field until the chat is connected.
            SetStatus("Chat.Connecting");
            RefreshChat();
            return;
        }
        field.Text = "";
        Log.Info("before send");
        ClearChat();
        Log.Info("afer send");
        manager.ExecuteOnServer("SendChatMessage", answer =>
        {
            SetStatus("");
            getChatSuccess(answer);
        }, error => OnSendError(text, error), text);
    }

    /// <summary>The message goes back into the field, and the next answer rebuilds the list it emptied.</summary>
    private void OnSendError(string text, string error)
    {
        Log.Info(error);
        _rebuildNext = true;
        if (Exists(inputMessage))
        {
            var typed = inputMessage!.Text;
            inputMessage.Text = typed.Length == 0 ? text : text + " " + typed;
        }
        SetStatus("Chat.NotSent");
        if (IsSessionGone(error)) OnReadError(error);
        else GetChat();
    }

    /// <summary>Handles the answers to "GetChat" and "SendChatMessage": the list is rebuilt when the room changed.</summary>
    public void getChatSuccess(string[] data)
    {
        data ??= [];
        var marker = Item(data, MarkerItem);
        if (marker == PlayerPrefs.GetString(ChatTimeCheckKey, "") && !FirstLaunch && !_rebuildNext) return;
        FirstLaunch = false;
        _rebuildNext = false;
        ClearChat();
        PlayerPrefs.SetString(ChatTimeCheckKey, marker);
        for (var i = 1; i + 2 < data.Length; i += 3)
        {
            var (time, sender, text) = (data[i] ?? "", data[i + 1] ?? "", data[i + 2] ?? "");
            // The server pads a young room with empty triples in front.
            if (time.Length == 0 && sender.Length == 0 && text.Length == 0) continue;
            var unit = new MessageUnit(AfterFirstBlank(time), BeforeAt(sender), text);
            messageUnits.Add(unit);
            AddRow(unit);
        }
        // A message not sent stays said until the next send.
        if (_statusTerm != "Chat.NotSent") SetStatus(messageUnits.Count == 0 ? "Chat.Empty" : "");
    }

    public void ClearChat()
    {
        if (MessagesGrid is not null)
            foreach (var row in MessagesGrid.Children.ToArray())
            {
                if (row.GameObject.GetComponent<ChatRow>() is null) continue;
                // Out of the layout now; the destroy itself waits for the end of the frame.
                row.GameObject.SetActive(false);
                Destroy(row.GameObject);
            }
        messageUnits.Clear();
        Log.Info("end refresh");
    }

    /// <summary>Whether a sender is the player: the names before the "@" match, as the rows show them.</summary>
    public static bool IsOwn(string shownName) =>
        shownName == BeforeAt(PlayerPrefs.GetString(GameManager.UserMailKey, ""));

    private void ShowRows()
    {
        if (MessagesGrid is null) return;
        foreach (var row in MessagesGrid.Children.ToArray())
            if (row.GameObject.GetComponent<ChatRow>() is not null)
            {
                row.GameObject.SetActive(false);
                Destroy(row.GameObject);
            }
        foreach (var unit in messageUnits) AddRow(unit);
    }

    /// <summary>A row goes above the rows before it, so the answer's last message ends on top.</summary>
    private void AddRow(MessageUnit unit)
    {
        if (MessagesGrid is null || RowTemplate is null) return;
        var go = Instantiate(RowTemplate, MessagesGrid);
        go.Transform.SetAsFirstSibling();
        go.Transform.LocalScale = System.Numerics.Vector3.One;
        SetChildText(go, "mTime", unit.Time);
        SetChildText(go, "mName", unit.Name);
        SetChildText(go, "mText", unit.Text);
        if (IsOwn(unit.Name) && go.GetComponent<Image>() is { } highlight) highlight.Enabled = true;
    }

    private static void SetChildText(GameObject row, string child, string value)
    {
        if (row.FindChild(child)?.GetComponent<Text>() is { } text) text.Value = value;
        else Log.Error("Chat row has no " + child);
    }

    // ---- pull to refresh ----

    protected override void Update()
    {
        if (!Exists(ChatContent) || !ChatContent!.ActiveInHierarchy) return;
        var y = ChatContent.Transform.LocalPosition.Y;
        if (!ReadyToSwipe && y >= ReadyY)
        {
            ReadyToSwipe = true;
            Log.Info("ready to refresh");
            ShowPullHint();
        }
        if (ReadyToSwipe && y <= ReleaseY && !FingerDown())
        {
            Log.Info("swiped to refresh");
            ReadyToSwipe = false;
            ShowPullHint();
            RefreshChat();
        }
    }

    private static bool FingerDown()
    {
        var input = Runtime.Current.Input;
        return input.PointerHeld || input.TouchCount > 0;
    }

    private void ShowPullHint()
    {
        if (Exists(PullHint)) SetTerm(PullHint!, ReadyToSwipe ? "Chat.Release" : "Chat.Pull");
    }

    // ---- status ----

    private void SetStatus(string term)
    {
        _statusTerm = term;
        ShowStatus();
    }

    private void ShowStatus()
    {
        if (!Exists(Status)) return;
        Status!.GameObject.SetActive(_statusTerm.Length > 0);
        if (_statusTerm.Length > 0) SetTerm(Status, _statusTerm);
    }

    private static void SetTerm(Text text, string term)
    {
        if (text.GetComponent<TermLabel>() is not { } label) return;
        label.Term = term;
        label.Refresh();
    }

    // ---- answer items ----

    private static string Item(string[] items, int index) => index < items.Length ? items[index] ?? "" : "";

    /// <summary>The time of day of "date time"; a time without a blank is shown whole.</summary>
    public static string AfterFirstBlank(string time)
    {
        var blank = time.IndexOf(' ');
        return blank < 0 ? time : time[(blank + 1)..];
    }

    public static string BeforeAt(string sender)
    {
        var at = sender.IndexOf('@');
        return at < 0 ? sender : sender[..at];
    }
}
