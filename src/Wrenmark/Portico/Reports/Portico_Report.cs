/*
 * Sends the player's text with the screenshot kept by Portico_ShowReport. Report checks for a
 * capture and then for a manager before it launches the waiting animation. Success and failure
 * both pass through Finish, which stops that animation and launches the one hiding the window, and
 * then show a message. A missing capture skips Finish, so the window is not hidden.
 */
using Wrenmark.Engine;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark;

/// <summary>The report window's send: the player's message with the captured screenshot, and what came of it.</summary>
public sealed class Portico_Report : Component
{
    public InputField? MessageField;
    public UIAnimation_Alert? MessageToShowOnResult;
    public UIAnimation? AnimationHideWindow;
    public UIAnimation? AnimationToStopOnResult;

    protected override void Start()
    {
        if (MessageField is null) Log.Error("Please set the messageField to Portico_Report.");
    }

    public void Report()
    {
        var screenshot = Portico_ShowReport.ScreenshotTaken;
        if (string.IsNullOrEmpty(screenshot))
        {
            Log.Error("No screenshot had been captured when opening the report menu.");
            AnimationToStopOnResult?.Stop();
            MessageToShowOnResult?.Show(Localization.Tr("Report.NoScreenshot"), 3);
            return;
        }
        if (Portico.Manager is not { } manager)
        {
            Failed("ERROR: " + Localization.Tr("Report.NoServer"));
            return;
        }
        AnimationToStopOnResult?.Launch();
        manager.Report(MessageField?.Text ?? "", screenshot, _ =>
        {
            Finish();
            // Cleared only on success; a failed send leaves the text in the field.
            if (MessageField is not null) MessageField.Text = "";
            MessageToShowOnResult?.Show(Localization.Tr("Report.Sent"), 5);
        }, Failed);
    }

    private void Failed(string error)
    {
        Finish();
        // The size error is matched as a whole and gets its own text. In others "ERROR: " is
        // swapped for the localized prefix, and a text without it passes unchanged.
        var text = error == Portico_Manager.TooLarge
            ? Localization.Tr("Report.FailedPrefix") + " " + Localization.Tr("Report.TooLarge")
            : error.Replace("ERROR: ", Localization.Tr("Report.FailedPrefix") + " ", StringComparison.Ordinal);
        Log.Warning(text);
        MessageToShowOnResult?.Show(text, 5);
    }

    private void Finish()
    {
        AnimationToStopOnResult?.Stop();
        AnimationHideWindow?.Launch();
    }
}
