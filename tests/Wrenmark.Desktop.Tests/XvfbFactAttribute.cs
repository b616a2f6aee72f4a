namespace Wrenmark.Desktop.Tests;

/// <summary>A test that needs an X display (CI gives it one with xvfb-run); skipped, with the reason, without.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!Display.Available) Skip = "No X display: run under xvfb-run (as .ci/run does) to drive the real window.";
    }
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
}
