namespace Wrenmark.Desktop.Tests;

/// <summary>A test that needs an X display (CI gives it one with xvfb-run); skipped, with the reason, without.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!Display.Available) Skip = "No X display: run under xvfb-run (as .ci/run does) to drive the real window.";
    }

    /// <summary>The test presses keys and clicks through xdotool, so it also skips without it.</summary>
    public bool Xdotool
    {
        get => _xdotool;
        set
        {
            _xdotool = value;
            if (value && Skip is null && !Display.HasXdotool) Skip = "No xdotool: install it (as .ci/run does) to press keys in the real window.";
        }
    }

    private bool _xdotool;
}

public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (!Display.Available) Skip = "No X display: run under xvfb-run (as .ci/run does) to drive the real window.";
    }
}

internal static class Display
{
    public static bool Available => OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool HasXdotool => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, "xdotool")));
}
