using System.Diagnostics;

namespace Wrenmark.Engine.Platform;

/// <summary>
/// Opens web and mail links with the system handler, the URL passed as one process argument and never
/// through a shell, and without waiting for the handler.
/// </summary>
public static class UrlOpener
{
    /// <summary>When set, replaces launching (tests see what would open); its answer is returned.</summary>
    public static Func<string, bool>? Handler
    {
        get => Runtime.CurrentOrNull is { } runtime ? runtime.UrlHandler : _unhosted;
        set
        {
            if (Runtime.CurrentOrNull is { } runtime) runtime.UrlHandler = value;
            else _unhosted = value;
        }
    }

    private static Func<string, bool>? _unhosted;

    /// <summary>Raised with each URL that passed the checks, before it is handed on.</summary>
    public static readonly StaticEvent<string> Opened = new();

    /// <param name="failed">
    /// Called on the main thread when the system's handler, started, exits with an error (no browser,
    /// say); a refusal or a launch that fails at once is the false result instead.
    /// </param>
    public static bool Open(string url, Action? failed = null)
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
            var process = Process.Start(StartInfo(url));
            if (process is null) return false;
            if (failed is null || !Runtime.HasCurrent) process.Dispose();
            else WatchExit(process, Runtime.Current.MainThread, failed);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"The system could not open the link: {e.Message}");
            return false;
        }
    }

    private static void WatchExit(Process process, MainThreadQueue mainThread, Action failed) =>
        process.WaitForExitAsync().ContinueWith(_ =>
        {
            var code = process.ExitCode;
            process.Dispose();
            if (code == 0) return;
            Log.Warning($"The system's link handler gave up (exit code {code})");
            mainThread.Post(failed);
        }, TaskScheduler.Default);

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

    /// <summary>A program run in place of the system's handler, so tests see a real launch fail.</summary>
    internal static string? LauncherOverride { get; set; }

    internal static ProcessStartInfo StartInfo(string url)
    {
        ProcessStartInfo info;
        if (LauncherOverride is { } launcher) info = new ProcessStartInfo(launcher);
        else if (OperatingSystem.IsWindows())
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
