namespace Wrenmark.Desktop.Startup;

/// <summary>How the running program was started, as its user would type it again: the release file, dotnet run, or dotnet and the assembly.</summary>
internal static class StartCommand
{
    private const string ProjectFile = "Wrenmark.Desktop.csproj";

    public static string Describe() =>
        Describe(Environment.ProcessPath, AppContext.BaseDirectory, Environment.CurrentDirectory, typeof(StartCommand).Assembly.GetName().Name + ".dll");

    internal static string Describe(string? processPath, string baseDir, string workingDir, string assemblyFile)
    {
        var assembly = Path.Combine(baseDir, assemblyFile);
        if (processPath is null)
            return "Wrenmark";
        if (Path.GetFileNameWithoutExtension(processPath) == "dotnet")
            return "dotnet " + Shown(assembly, workingDir);
        if (!File.Exists(assembly))
            // One file with everything inside: the release.
            return Path.GetFileName(processPath);
        // The build's own launcher in bin/<configuration>/<framework>/, which is what dotnet run starts.
        var project = Path.GetFullPath(Path.Combine(baseDir, "..", "..", ".."));
        return File.Exists(Path.Combine(project, ProjectFile))
            ? $"dotnet run --project {Shown(project, workingDir)} --"
            : Shown(processPath, workingDir);
    }

    // Relative to where the user is when that is below it, else in full.
    private static string Shown(string path, string workingDir)
    {
        var relative = Path.GetRelativePath(workingDir, path);
        var shown = relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? Path.GetFullPath(path) : relative;
        return shown.Contains(' ') ? $"\"{shown}\"" : shown;
    }
}
