/*
 * Starts a dbus-daemon of its own for a test, so that notifications neither reach nor depend on
 * the developer's desktop. The constructor returns once the daemon has printed its address, which
 * clients then connect to, and Dispose ends the process before deleting the folder of its socket.
 * The attribute skips tests where the daemon is not installed.
 */
using System.Diagnostics;

namespace Wrenmark.Desktop.Tests;

/// <summary>A private session bus (dbus-daemon) for one test, stopped when disposed.</summary>
internal sealed class SessionBus : IDisposable
{
    private readonly Process _daemon;
    private readonly string _dir;

    public static bool Available => OperatingSystem.IsLinux() && File.Exists("/usr/bin/dbus-daemon");

    public SessionBus()
    {
        _dir = Path.Combine(Path.GetTempPath(), "wrenmark-bus-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        // Without --nofork the daemon would detach, and Kill would miss it. The address goes to
        // descriptor 1, the redirected standard output.
        var start = new ProcessStartInfo("dbus-daemon", ["--session", "--nofork", "--print-address=1", $"--address=unix:path={_dir}/bus"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        _daemon = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start");
        // Blocks until the line arrives. Null means the daemon closed its output without printing
        // one, and its error text then explains why.
        Address = _daemon.StandardOutput.ReadLine()?.Trim()
            ?? throw new InvalidOperationException("dbus-daemon printed no address: " + _daemon.StandardError.ReadToEnd());
    }

    public string Address { get; }

    public void Dispose()
    {
        try { _daemon.Kill(); } catch (InvalidOperationException) { }
        _daemon.WaitForExit(5000);
        _daemon.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}

public sealed class SessionBusFactAttribute : FactAttribute
{
    public SessionBusFactAttribute()
    {
        if (!SessionBus.Available) Skip = "No dbus-daemon: install it (as .ci/run does) to test desktop notifications.";
    }
}
