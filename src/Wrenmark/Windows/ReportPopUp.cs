namespace Wrenmark.Windows;

/// <summary>The abuse report: what the player writes, sent with the capture taken before the window opened.</summary>
public sealed partial class ReportPopUp : PopUpBase
{
    public Portico_Report? Sender;

    public override void Init(object? args)
    {
        base.Init(args);
        if (Sender is not null && Portico_ShowReport.Instance is { } launcher) Sender.MessageToShowOnResult = launcher.Popup;
    }

    public void OnSendClick() => Sender?.Report();
}
