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
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Wrenmark");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg;
        return Path.Combine(baseDir, AppFolder);
    }

    public static string LogFile => Path.Combine(DataDir, "wrenmark.log");
}
