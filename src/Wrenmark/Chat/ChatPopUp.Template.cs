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

    // Around the list: the title strip above it, the status line and the field below.
    private const float AboveList = 140, BelowList = 280;

    public static readonly Template Template = new("ChatPopUp", root =>
    {
        var (window, body) = WindowFrame.Build<ChatPopUp>(root, PopUpType.Chat, Size, "Chat.Title");
        // The list is the one row: it takes the height the window has room for, and the rest hangs from the
        // window's top and foot.
        var column = body.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new Padding(0, 0, AboveList, BelowList);
        column.ChildAlignment = TextAnchor.UpperCenter;
        column.FitContentHeight = true;

        // Beside the close button: the top left corner is where the log window's button sits.
        var refresh = UiKit.RoundButton(body, GameArt.IconRefresh, Vector2.Zero, 84);
        refresh.GameObject.Name = "RefreshButton";
        UiKit.Pin(refresh.GameObject, new Vector2(0.5f, 1), new Vector2(Size.X / 2 - 150, -58));
        refresh.OnClick.AddListener(window.OnRefreshClick);

        // The well the messages sit in.
        var well = UiKit.Fill(body, "Well", Vector2.Zero, Vector2.One, Palette.CreamDark, 28);
        well.RaycastTarget = false;
        AroundList(well.GameObject);

        var view = UiKit.Node(body, "Messages", Vector2.Zero, ViewSize);
        view.Rect!.Pivot = new Vector2(0.5f, 0);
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
        // A shorter list rests lower: the pull is the same distance past its rest.
        WindowParts.TakesRoom(view, 700, ViewSize.Y).Resized = height =>
        {
            pull.ArmY = Chat_Manager.ReadyY - ViewSize.Y + height;
            pull.ReleaseY = Chat_Manager.ReleaseY - ViewSize.Y + height;
        };

        var hint = WindowParts.Label(content.Transform, "Chat.Pull", 30, new Vector2(ViewSize.X, 70), Vector2.Zero, "PullHint");
        hint.Color = Palette.Text.WithAlpha(0.5f);
        window.PullHint = hint;

        window.RulesWindow = Rules(body);

        var status = WindowParts.Label(body, "Chat.Connecting", 32, new Vector2(600, 64), Vector2.Zero, "Status");
        UiKit.Pin(status.GameObject, new Vector2(0.5f, 0), new Vector2(-160, FootToStatus));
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

        var input = UiKit.InputRow(body, "", password: false, Vector2.Zero, 690);
        input.GameObject.Name = "InputMessage";
        UiKit.Pin(input.GameObject, new Vector2(0.5f, 0), new Vector2(-135, FootToField));
        input.CharacterLimit = Chat_Manager.MessageLimit;
        WindowParts.Localized((Text)input.Placeholder!, "Chat.Placeholder");
        window.InputMessage = input;

        var send = WindowParts.Named(UiKit.ConfirmButton(body, "", Vector2.Zero, new Vector2(250, 110)), "SendButton", "Chat.Send");
        UiKit.Pin(send.GameObject, new Vector2(0.5f, 0), new Vector2(350, FootToField));
        send.OnClick.AddListener(window.OnSendClick);
        window.DefaultButton = send;
    }, rect: true);

    private static Button PillButton(Transform body, string name, string term)
    {
        var button = UiKit.SolidButton(body, name, "", Palette.Wood, Vector2.Zero, new Vector2(300, 76));
        UiKit.Pin(button.GameObject, new Vector2(0.5f, 0), new Vector2(320, FootToStatus));
        var label = button.GetComponentInChildren<Text>(includeInactive: true)!;
        label.FontSize = 32;
        WindowParts.Localized(label, term);
        return button;
    }

    private const float FootToStatus = 232, FootToField = 105;

    /// <summary>Keeps a part over the list and ten units round it, whatever height the list takes.</summary>
    private static void AroundList(GameObject part)
    {
        var top = AboveList - 10;
        var bottom = BelowList - 10;
        UiKit.PinStretched(part, new Vector2(Size.X - ViewSize.X - 20, top + bottom), new Vector2(0, (bottom - top) / 2));
    }

    /// <summary>The rules, over the list while they are shown.</summary>
    private static GameObject Rules(Transform body)
    {
        var panel = UiKit.Node(body, "RulesWindow", Vector2.Zero, ViewSize + new Vector2(20, 20));
        AroundList(panel);
        var face = panel.AddComponent<Image>();
        face.Color = Palette.HayLight;
        face.CornerRadius = 28;
        var hen = FarmWindowParts.Hen(panel.Transform, Vector2.Zero, 200);
        UiKit.Pin(hen.Transform.Parent!.GameObject, new Vector2(0.5f, 1), new Vector2(0, -160));
        var title = WindowParts.Label(panel.Transform, "Chat.RulesTitle", 50, new Vector2(ViewSize.X - 80, 80), Vector2.Zero, "RulesTitle");
        title.Bold = true;
        UiKit.Pin(title.GameObject, new Vector2(0.5f, 1), new Vector2(0, -310));
        var (rules, column) = ScrollPage.Column(panel.Transform, "RulesText", Vector2.Zero, new Vector2(ViewSize.X - 80, ViewSize.Y - 420), 0, new Padding(0, 0, 0, 0));
        UiKit.PinStretched(rules.GameObject, new Vector2(100, 440), new Vector2(0, -170));
        ScrollPage.Paragraph(column, "Chat.Rules", 38, ViewSize.X - 100);
        ScrollCue.Add(rules, Palette.HayLight);
        panel.SetActive(false);
        return panel;
    }
}
