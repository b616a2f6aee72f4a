/*
 * Builds the report window's template: a hint, a message field and a send button on the common
 * frame, plus the sender and hide components on the root. A press goes through the window's
 * OnSendClick to Sender.Report.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Windows;

public sealed partial class ReportPopUp
{
    public static readonly Template Template = new("ReportPopUp", root =>
    {
        var (window, body) = WindowFrame.Build<ReportPopUp>(root, PopUpType.Report, new Vector2(920, 900), "Report.Title");
        WindowParts.Message(body, "Report.Hint", new Vector2(0, 210), new Vector2(800, 170));
        var message = UiKit.InputRow(body, "", password: false, new Vector2(0, 20), 800);
        message.GameObject.Name = "MessageField";
        message.CharacterLimit = 2000;
        WindowParts.Localized((Text)message.Placeholder!, "Report.Placeholder");
        var send = WindowParts.Named(UiKit.ConfirmButton(body, "", new Vector2(0, -220), new Vector2(480, UiKit.ButtonHeight)), "SendButton", "Report.Send");
        // OnSendClick reads Sender at the press, so it can be hooked up before Sender is assigned
        // below.
        send.OnClick.AddListener(window.OnSendClick);
        // Enter invokes this button while the window is topmost.
        window.DefaultButton = send;

        var sender = root.AddComponent<Portico_Report>();
        sender.MessageField = message;
        var hide = root.AddComponent<UIAnimation_Window>();
        (hide.Window, hide.Close) = (PopUpType.Report, true);
        sender.AnimationHideWindow = hide;
        window.Sender = sender;
    }, rect: true);
}
