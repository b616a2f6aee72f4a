using Wrenmark.Io;

namespace Wrenmark.Engine.Platform;

/// <summary>The per-user data folder of the current runtime: settings, log, device id; the host sets it.</summary>
public static class DataPaths
{
    /// <summary>The current runtime's folder when it was given one.</summary>
    public static string? Override
    {
        get => Runtime.CurrentOrNull is { } runtime ? runtime.DataDir : _unhosted;
        set
        {
            if (Runtime.CurrentOrNull is { } runtime) runtime.DataDir = value;
            else _unhosted = value;
        }
    }

    private static string? _unhosted;

    public static string DataDir
    {
        get
        {
            var dir = Override ?? throw new InvalidOperationException("No data folder: the host sets one.");
            PrivateFiles.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>The platform's per-user folder for an application of that name (lower case on Linux).</summary>
    public static string DefaultDataDir(string appName)
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), appName);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Home(), "Library", "Application Support", appName);
        return Path.Combine(XdgDataHome(), appName.ToLowerInvariant());
    }

    /// <summary>Where Linux desktops keep a user's data, programs' folders and desktop entries alike.</summary>
    public static string XdgDataHome()
    {
        // The XDG rules ignore a relative XDG_DATA_HOME, so the folder never depends on where the program was started.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return xdg is not null && Path.IsPathFullyQualified(xdg) ? xdg : Path.Combine(Home(), ".local", "share");
    }

    /// <summary>
    /// Why <see cref="DefaultDataDir"/> cannot be used, or null: a home that is not set, or set to a folder
    /// that does not exist (a service account, a cleared environment), where the data would land somewhere
    /// nobody looks.
    /// </summary>
    public static string? HomeProblem()
    {
        if (OperatingSystem.IsWindows())
            return Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify).Length == 0
                ? "the user's application data folder (APPDATA) is not known" : null;
        if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { } xdg && Path.IsPathFullyQualified(xdg))
            return null;
        var home = Home();
        if (string.IsNullOrEmpty(home)) return "HOME is not set";
        return Directory.Exists(home) ? null : $"HOME is {home}, which is not a folder";
    }

    // Unverified: a missing home would otherwise come back empty, and put the data in the working folder
    // rather than be named in HomeProblem's message.
    private static string Home() =>
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
}
