using Wrenmark.Engine.Platform;

namespace Wrenmark.Windows;

/// <summary>
/// Every link the game opens (payment pages, the store page, support mail) goes through here, so one
/// that cannot be opened reaches the player as a window with the link to copy, never as silence.
/// </summary>
public static class Links
{
    /// <param name="webOnly">Only http and https; a mail link or anything else is refused as a bad link.</param>
    public static bool Open(string url, bool webOnly = false)
    {
        if (webOnly && !IsWeb(url))
        {
            Failed(url, "not an http or https address");
            return false;
        }
        if (UrlOpener.Open(url, () => Failed(url, "the system could not open it"))) return true;
        Failed(url, "the system could not open it");
        return false;
    }

    private static void Failed(string url, string why)
    {
        Log.Warning("Could not open the link " + Redacted(url) + ": " + why);
        var manager = PopUpManager.Instance;
        if (manager is null) return;
        // A window already open for another link takes the new one.
        if (manager.IsPopUpActive(PopUpType.Link)) manager.GetPopUp(PopUpType.Link)!.Init(url);
        else manager.ShowPopUp(PopUpType.Link, url);
    }

    /// <summary>An absolute http or https address.</summary>
    public static bool IsWeb(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// A link fit for the log: a web link keeps its host and first path segment (a payment page's key
    /// and any query are secrets), a mail link only its address.
    /// </summary>
    public static string Redacted(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "(not a link)";
        if (uri.Scheme == Uri.UriSchemeMailto) return "mailto:" + uri.UserInfo + "@" + uri.Host;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return uri.Scheme + ":…";
        var segments = uri.AbsolutePath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var path = segments.Length == 0 ? "/" : "/" + segments[0] + (segments.Length > 1 || uri.Query.Length > 0 ? "/…" : "");
        return uri.GetLeftPart(UriPartial.Authority) + path;
    }
}
