/*
 * Builds the report window's template: hint, message box, key hint, picture area and send button,
 * stacked in one body. It also stores the parts that ReportPopUp needs later in the window's
 * fields. A click on send runs OnSendClick, which calls the Portico_Report added here, and that
 * launches the hide animation once the send has ended.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark;

public sealed partial class ReportPopUp
{
    public static readonly Template Template = new("ReportPopUp", root =>
    {
        var (window, body) = WindowFrame.Stacked<ReportPopUp>(root, PopUpType.Report, 920, "Report.Title", gap: 28);
        WindowParts.Message(body, "Report.Hint", 800);
        var message = UiKit.InputBox(body, "", Vector2.Zero, new Vector2(800, 290));
        message.GameObject.Name = "MessageField";
        message.CharacterLimit = 2000;
        WindowParts.Localized((Text)message.Placeholder!, "Report.Placeholder");
        // Enter sends the report, as the default button of any window does.
        WindowParts.Hint(body, "Report.Keys");

        // The player sees the picture that goes with the report; the frame takes the picture's shape inside its place.
        var place = UiKit.Node(body, "AttachedPlace", Vector2.Zero, AttachedBox + AttachedFrameMargin);
        // Starts at 496 x 266, the box plus its margin, until ShowAttached shrinks it around the
        // actual picture.
        var frame = UiKit.Fill(place.Transform, "AttachedFrame", Vector2.Zero, AttachedBox + AttachedFrameMargin, Palette.WoodLight, 12);
        frame.RaycastTarget = false;
        window.AttachedFrame = frame.Transform as RectTransform;
        var attached = UiKit.Node(place.Transform, "Attached", Vector2.Zero, AttachedBox).AddComponent<RawImage>();
        attached.RaycastTarget = false;
        window.Attached = attached;

        var send = WindowParts.Named(UiKit.ConfirmButton(body, "", Vector2.Zero, new Vector2(480, UiKit.ButtonHeight)), "SendButton", "Report.Send");
        send.OnClick.AddListener(window.OnSendClick);
        window.DefaultButton = send;

        // The result popup is not set here, because it belongs to the launcher; ReportPopUp.Init
        // hands it over.
        var sender = root.AddComponent<Portico_Report>();
        sender.MessageField = message;
        var hide = root.AddComponent<UIAnimation_Window>();
        (hide.Window, hide.Close) = (PopUpType.Report, true);
        // With Close set, launching this animation hides the report window instead of opening it.
        sender.AnimationHideWindow = hide;
        window.Sender = sender;
    }, rect: true);
}
