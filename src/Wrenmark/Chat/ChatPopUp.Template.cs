using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;

namespace Wrenmark.Chat;

public sealed partial class ChatPopUp
{
    public static readonly Vector2 Size = new(1000, 1760);

    /// <summary>
    /// The list's viewport. The content hangs from its top and its position counts from the viewport's foot, so
    /// at rest it is the viewport's height: just under the line where a released pull refreshes, and a pull of
    /// some fifty units arms it.
    /// </summary>
    public static readonly Vector2 ViewSize = new(940, 1340);

    private const float ViewTop = 740;

    public static readonly Template Template = new("ChatPopUp", root =>
    {
        var (window, body) = WindowFrame.Build<ChatPopUp>(root, PopUpType.Chat, Size, "Chat.Title");

        // Beside the close button: the top left corner is where the log window's button sits.
        var refresh = UiKit.RoundButton(body, GameArt.IconRefresh, new Vector2(Size.X / 2 - 150, Size.Y / 2 - 58), 84);
        refresh.GameObject.Name = "RefreshButton";
        refresh.OnClick.AddListener(window.OnRefreshClick);

        // The well the messages sit in.
        UiKit.Fill(body, "Well", new Vector2(0, ViewTop - ViewSize.Y / 2), ViewSize + new Vector2(20, 20), Palette.CreamDark, 28).RaycastTarget = false;

        var view = UiKit.Node(body, "Messages", Vector2.Zero, ViewSize);
        view.Rect!.Pivot = new Vector2(0.5f, 0);
        view.Rect.AnchoredPosition = new Vector2(0, ViewTop - ViewSize.Y);
        // A clear face, so a drag between two rows still takes hold.
        view.AddComponent<Image>().Color = Color.Clear;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Movement = ScrollRect.MovementType.Elastic;
        // The wheel pulls past the end too, as a finger would.
        scroll.WheelOverscroll = 90;
        // Counted from the viewport's foot, the content's position at rest is the viewport's height.
        var content = UiKit.Node(view.Transform, "ChatContent", new Vector2(0, ViewSize.Y), ViewSize, new Vector2(0.5f, 0));
        content.Rect!.Pivot = new Vector2(0.5f, 1);
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 14;
        layout.Padding = new Padding(0, 0, 16, 8);
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.FitContentHeight = true;
        scroll.Content = content.Rect;
        window.Scroll = scroll;
        window.ChatContent = content;
        window.MessagesGrid = content.Transform;
        var pull = content.AddComponent<PullToRefresh>();
        pull.ArmY = Chat_Manager.ReadyY;
        pull.ReleaseY = Chat_Manager.ReleaseY;
        window.Pull = pull;

        var hint = WindowParts.Label(content.Transform, "Chat.Pull", 30, new Vector2(ViewSize.X, 70), Vector2.Zero, "PullHint");
        hint.Color = Palette.Text.WithAlpha(0.5f);
        window.PullHint = hint;

        window.RulesWindow = Rules(body);

        var status = WindowParts.Label(body, "Chat.Connecting", 32, new Vector2(600, 64), new Vector2(-160, -648), "Status");
        status.Alignment = TextAnchor.MiddleLeft;
        status.Color = Palette.WoodDark;
        window.Status = status;

        var showRules = PillButton(body, "ShowRulesButton", "Chat.ShowRules");
        showRules.OnClick.AddListener(window.OnShowRulesClick);
        window.ShowRulesButton = showRules.GameObject;
        var hideRules = PillButton(body, "HideRulesButton", "Chat.HideRules");
        hideRules.OnClick.AddListener(window.OnHideRulesClick);
        window.HideRulesButton = hideRules.GameObject;
        hideRules.GameObject.SetActive(false);

        var input = UiKit.InputRow(body, "", password: false, new Vector2(-135, -775), 690);
        input.GameObject.Name = "InputMessage";
        input.CharacterLimit = Chat_Manager.MessageLimit;
        WindowParts.Localized((Text)input.Placeholder!, "Chat.Placeholder");
        window.InputMessage = input;

        var send = WindowParts.Named(UiKit.ConfirmButton(body, "", new Vector2(350, -775), new Vector2(250, 110)), "SendButton", "Chat.Send");
        send.OnClick.AddListener(window.OnSendClick);
        window.DefaultButton = send;
    }, rect: true);

    private static Button PillButton(Transform body, string name, string term)
    {
        var button = UiKit.SolidButton(body, name, "", Palette.Wood, new Vector2(320, -648), new Vector2(300, 76));
        var label = button.GetComponentInChildren<Text>(includeInactive: true)!;
        label.FontSize = 32;
        WindowParts.Localized(label, term);
        return button;
    }

    /// <summary>The rules, over the list while they are shown.</summary>
    private static GameObject Rules(Transform body)
    {
        var panel = UiKit.Node(body, "RulesWindow", new Vector2(0, ViewTop - ViewSize.Y / 2), ViewSize + new Vector2(20, 20));
        var face = panel.AddComponent<Image>();
        face.Color = Palette.HayLight;
        face.CornerRadius = 28;
        FarmWindowParts.Hen(panel.Transform, new Vector2(0, ViewSize.Y / 2 - 150), 200);
        var title = WindowParts.Label(panel.Transform, "Chat.RulesTitle", 50, new Vector2(ViewSize.X - 80, 80), new Vector2(0, ViewSize.Y / 2 - 300), "RulesTitle");
        title.Bold = true;
        var (_, column) = ScrollPage.Column(panel.Transform, "RulesText", new Vector2(0, -170), new Vector2(ViewSize.X - 80, ViewSize.Y - 420), 0, new Padding(0, 0, 0, 0));
        ScrollPage.Paragraph(column, "Chat.Rules", 38, ViewSize.X - 100);
        panel.SetActive(false);
        return panel;
    }
}
