using System.Diagnostics;

namespace Wrenmark.Engine.Platform;

/// <summary>
/// Opens web and mail links with the system handler, the URL passed as one process argument and never
/// through a shell, and without waiting for the handler.
/// </summary>
public static class UrlOpener
{
    /// <summary>When set, replaces launching (tests see what would open); its answer is returned.</summary>
    public static Func<string, bool>? Handler { get; set; }

    /// <summary>Raised with each URL that passed the checks, before it is handed on.</summary>
    public static readonly StaticEvent<string> Opened = new();

    public static bool Open(string url)
    {
        if (!IsAllowed(url, out var reason))
        {
            Log.Warning($"Not opening URL: {reason}");
            return false;
        }
        Opened.Raise(url);
        if (Handler is { } handler) return handler(url);
        try
        {
            using var process = Process.Start(StartInfo(url));
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"The system could not open the link: {e.Message}");
            return false;
        }
    }

    private static bool IsAllowed(string url, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(url)) { reason = "empty"; return false; }
        if (url.Any(char.IsControl)) { reason = "control characters"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = "not an absolute URL"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto)
        {
            reason = $"scheme '{uri.Scheme}' is not allowed";
            return false;
        }
        return true;
    }

    internal static ProcessStartInfo StartInfo(string url)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo("rundll32");
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        info.ArgumentList.Add(url);
        info.UseShellExecute = false;
        info.CreateNoWindow = true;
        return info;
    }
}
