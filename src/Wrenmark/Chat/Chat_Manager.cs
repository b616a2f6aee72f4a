using Wrenmark.Engine;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;

namespace Wrenmark.Chat;

/// <summary>
/// The players' chat: signs the player in on the account server (registering the chat account on the first
/// visit), joins the room and reads its newest messages every few seconds and when the list is pulled and
/// let go. All traffic goes through <see cref="Portico.Manager"/>; the chat window binds its parts here when
/// it is first made, and the list is kept here so it survives the window being closed.
/// </summary>
public sealed partial class Chat_Manager : Component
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

    /// <summary>Longest wait between two tries of a login chain that failed; the first wait is <see cref="ReadSeconds"/>, doubling.</summary>
    public const float MaxRetrySeconds = 300;

    /// <summary>Begins the one log line each failed try of the login chain writes.</summary>
    public const string NotConnected = "Chat not connected: ";

    /// <summary>The live chat component of the running game; a destroyed one counts as absent.</summary>
    public static Chat_Manager? instance => CurrentSingle<Chat_Manager>();

    public List<MessageUnit> messageUnits = new();
    public Template? RowTemplate;
    public Transform? MessagesGrid;
    public GameObject? ChatContent;
    public bool FirstLaunch = true;
    public GameObject? ChatWindow;
    public GameObject? ChatButton;
    public GameObject? RulesWindow;
    public GameObject? ShowRulesButton;
    public GameObject? HideRulesButton;
    public InputField? inputMessage;
    public string testMail = "";
    public string testName = "";
    public string testPass = "";

    /// <summary>Says what the chat is doing when that is not showing messages: connecting, why it is not connected, a message not sent.</summary>
    public Text? Status;

    /// <summary>Under the list: how to refresh it, and that letting go will.</summary>
    public Text? PullHint;

    private PullToRefresh? _pull;
    private string _statusTerm = "";

    /// <summary>Whether the list is pulled far enough that letting go refreshes it.</summary>
    public bool ReadyToSwipe => _pull?.Armed ?? false;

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
        // The window is made once a scene but hands its parts over at every showing.
        if (!ReferenceEquals(_pull, window.Pull))
        {
            _pull = window.Pull;
            _pull?.OnArmedChanged.AddListener(OnPullArmed);
            _pull?.OnRefresh.AddListener(OnPulled);
        }
        RowTemplate ??= ChatRow.Template;
        if (Exists(inputMessage)) inputMessage!.CharacterLimit = MessageLimit;
        HideRules();
        ShowRows();
        ShowStatus();
    }

    // ---- pull to refresh ----

    private void OnPullArmed(bool armed)
    {
        if (armed) Log.Info("ready to refresh");
        ShowPullHint();
    }

    private void OnPulled()
    {
        Log.Info("swiped to refresh");
        RefreshChat();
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
