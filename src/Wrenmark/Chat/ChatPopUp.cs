using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Chat;

/// <summary>
/// The chat window: the room's messages, the rules panel and the line to type in. What it shows lives in
/// <see cref="Chat_Manager"/>, which the window hands its parts to when it opens.
/// </summary>
public sealed partial class ChatPopUp : PopUpBase
{
    public Transform? MessagesGrid;
    public GameObject? ChatContent;
    public ScrollRect? Scroll;
    public GameObject? RulesWindow;
    public GameObject? ShowRulesButton;
    public GameObject? HideRulesButton;
    public InputField? InputMessage;
    public Text? Status;
    public Text? PullHint;
    public PullToRefresh? Pull;

    public override void Init(object? args)
    {
        if (Chat_Manager.instance is not { } chat) return;
        chat.Bind(this);
        if (chat.IsReady) chat.RefreshChat();
    }

    public void OnSendClick() => Chat_Manager.instance?.SendChatMessage();

    public void OnRefreshClick() => Chat_Manager.instance?.RefreshChat();

    public void OnShowRulesClick() => Chat_Manager.instance?.ShowRules();

    public void OnHideRulesClick() => Chat_Manager.instance?.HideRules();
}
