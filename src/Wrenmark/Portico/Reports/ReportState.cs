using Wrenmark.Engine;

namespace Wrenmark;

/// <summary>The last captured screenshot, kept for the runtime until the next capture replaces it.</summary>
internal sealed class ReportState
{
    public string ScreenshotTaken = "";

    public static ReportState Current => Runtime.Current.Item<ReportState>();
}
