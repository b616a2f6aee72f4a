namespace Wrenmark.Engine.Platform;

/// <summary>The per-user data folder: settings, log, device id. <see cref="Override"/> wins (--data-dir).</summary>
public static class DataPaths
{
    public const string AppFolder = "wrenmark";

    public static string? Override { get; set; }

    public static string DataDir
    {
        get
        {
            var dir = Override ?? DefaultDataDir();
            PrivateFiles.CreateDirectory(dir);
            return dir;
        }
    }

    public static string DefaultDataDir()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Wrenmark");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Home(), "Library", "Application Support", "Wrenmark");
        return Path.Combine(XdgDataHome(), AppFolder);
    }

    /// <summary>Where Linux desktops keep a user's data, programs' folders and desktop entries alike.</summary>
    public static string XdgDataHome()
    {
        // The XDG rules ignore a relative XDG_DATA_HOME, so the folder never depends on where the program was started.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return xdg is not null && Path.IsPathFullyQualified(xdg) ? xdg : Path.Combine(Home(), ".local", "share");
    }

    // Unverified: a home not made yet would otherwise come back empty and put the data in the working folder.
    private static string Home() =>
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);

    public static string LogFile => Path.Combine(DataDir, "wrenmark.log");
}
