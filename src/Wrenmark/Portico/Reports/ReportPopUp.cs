/*
 * Shows the player the capture that will go with the report and passes the send click to
 * Portico_Report. Init connects the launcher's popup for the result message, then decodes the
 * stored capture into a texture this window owns until it is replaced or the window is destroyed.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark;

/// <summary>The abuse report: what the player writes, sent with the capture taken before the window opened.</summary>
public sealed partial class ReportPopUp : PopUpBase
{
    public static readonly Vector2 AttachedBox = new(480, 250);
    private static readonly Vector2 AttachedFrameMargin = new(16, 16);

    public Portico_Report? Sender;
    public RawImage? Attached;
    public RectTransform? AttachedFrame;

    public override void Init(object? args)
    {
        base.Init(args);
        if (Sender is not null && Portico_ShowReport.Instance is { } launcher) Sender.MessageToShowOnResult = launcher.Popup;
        ShowAttached();
    }

    private void ShowAttached()
    {
        // Released before decoding, so a capture that cannot be decoded never leaves an older
        // picture showing.
        ReleaseAttached();
        if (Attached is null || !Portico_Administration.TryDecodeScreenshot(Portico_ShowReport.ScreenshotTaken, out var picture)) return;
        Attached.Texture = picture;
        // A 1920 x 1080 capture gives min(0.25, 0.231) = 0.231, so about 444 x 250, and the frame
        // about 460 x 266.
        var scale = MathF.Min(AttachedBox.X / picture!.Width, AttachedBox.Y / picture.Height);
        var size = new Vector2(picture.Width, picture.Height) * scale;
        if (Attached.Transform is RectTransform rt) rt.Size = size;
        if (AttachedFrame is not null) AttachedFrame.Size = size + AttachedFrameMargin;
    }

    private void ReleaseAttached()
    {
        if (Attached?.Texture is not { } old) return;
        Attached.Texture = null;
        old.Release();
    }

    protected override void OnDestroy()
    {
        ReleaseAttached();
        base.OnDestroy();
    }

    public void OnSendClick() => Sender?.Report();
}
