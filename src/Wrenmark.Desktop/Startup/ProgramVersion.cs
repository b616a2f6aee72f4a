using System.Reflection;

namespace Wrenmark.Desktop.Startup;

/// <summary>The program's version as built: "1.2.3", with the commit it came from when the build knew it.</summary>
public static class ProgramVersion
{
    public static string Text { get; } = Describe(
        typeof(ProgramVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    internal static string Describe(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return "unknown";
        var plus = informational.IndexOf('+');
        if (plus < 0) return informational;
        var commit = informational[(plus + 1)..];
        return $"{informational[..plus]} ({commit[..Math.Min(commit.Length, 12)]})";
    }
}
