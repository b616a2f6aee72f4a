using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark;

public sealed partial class ReportPopUp
{
    public static readonly Template Template = new("ReportPopUp", root =>
    {
        var (window, body) = WindowFrame.Build<ReportPopUp>(root, PopUpType.Report, new Vector2(920, 1100), "Report.Title");
        WindowParts.Message(body, "Report.Hint", new Vector2(0, 365), new Vector2(800, 120));
        var message = UiKit.InputBox(body, "", new Vector2(0, 145), new Vector2(800, 290));
        message.GameObject.Name = "MessageField";
        message.CharacterLimit = 2000;
        WindowParts.Localized((Text)message.Placeholder!, "Report.Placeholder");
        // Enter sends the report, as the default button of any window does.
        WindowParts.Hint(body, "Report.Keys", new Vector2(0, -45));

        // The player sees the picture that goes with the report.
        var frame = UiKit.Fill(body, "AttachedFrame", new Vector2(0, -235), AttachedBox + AttachedFrameMargin, Palette.WoodLight, 12);
        frame.RaycastTarget = false;
        window.AttachedFrame = frame.Transform as RectTransform;
        var attached = UiKit.Node(body, "Attached", new Vector2(0, -235), AttachedBox).AddComponent<RawImage>();
        attached.RaycastTarget = false;
        window.Attached = attached;

        var send = WindowParts.Named(UiKit.ConfirmButton(body, "", new Vector2(0, -445), new Vector2(480, UiKit.ButtonHeight)), "SendButton", "Report.Send");
        send.OnClick.AddListener(window.OnSendClick);
        window.DefaultButton = send;

        var sender = root.AddComponent<Portico_Report>();
        sender.MessageField = message;
        var hide = root.AddComponent<UIAnimation_Window>();
        (hide.Window, hide.Close) = (PopUpType.Report, true);
        sender.AnimationHideWindow = hide;
        window.Sender = sender;
    }, rect: true);
}
