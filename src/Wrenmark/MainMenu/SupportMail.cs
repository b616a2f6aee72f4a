using Wrenmark.Engine.Platform;
using Wrenmark.Engine.Text;

namespace Wrenmark.MainMenu;

/// <summary>
/// The support mail, the same from every "Write to us": the system's mail program when one answers,
/// otherwise the contact window with the address to copy, never the raw mail link.
/// </summary>
public static class SupportMail
{
    /// <param name="withBody">The menu's mail starts its text too; the others give the subject only.</param>
    public static void Write(string address, bool withBody = false)
    {
        var url = MyEscapeURL.MailTo(address, Localization.Tr("Mail.Theme"), withBody ? Localization.Tr("Mail.Body") : null);
        // A handler that starts and then gives up (no mail program set) answers later, on the main thread.
        if (UrlOpener.Open(url, ShowAddress)) return;
        ShowAddress();
    }

    /// <summary>The contact window, its address shown; an open one shows it in place.</summary>
    public static void ShowAddress()
    {
        Log.Info("No mail program took the support mail; the contact window shows the address");
        if (PopUpManager.Instance is not { } manager) return;
        if (manager.GetPopUp(PopUpType.WriteUsPanel) is WriteUsPopUp { } open && open.IsActive() && !open.IsClosing)
        {
            open.ShowAddress();
            return;
        }
        manager.ShowPopUp(PopUpType.WriteUsPanel, WriteUsPopUp.WithAddress);
    }
}
