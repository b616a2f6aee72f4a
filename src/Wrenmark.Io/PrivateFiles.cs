namespace Wrenmark.Io;

/// <summary>
/// Files and folders that may hold secrets (settings, logs, databases, mails with links) are made
/// for their owner only: 0600 files, 0700 folders. Folders that already exist are left as they are,
/// since they may be the user's own; files we own are tightened.
/// </summary>
public static class PrivateFiles
{
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    public static void CreateDirectory(string path)
    {
        if (OperatingSystem.IsWindows() || Directory.Exists(path))
            Directory.CreateDirectory(path);
        else
        {
            // Parents made on the way are ours too.
            var parent = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(parent) && !Directory.Exists(parent)) CreateDirectory(parent);
            Directory.CreateDirectory(path, FolderMode);
        }
    }

    /// <summary>Options for a new file stream created 0600.</summary>
    public static FileStreamOptions Options(System.IO.FileMode mode, FileAccess access, FileShare share = FileShare.None)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share };
        if (!OperatingSystem.IsWindows() && mode != System.IO.FileMode.Open) options.UnixCreateMode = FileMode;
        return options;
    }

    public static async Task WriteAllTextAsync(string path, string text)
    {
        await using var stream = new FileStream(path, Options(System.IO.FileMode.CreateNew, FileAccess.Write));
        await using var writer = new StreamWriter(stream);
        await writer.WriteAsync(text);
    }

    /// <summary>Makes a file of ours 0600; a missing one is created empty with that mode. Only for paths we chose, never a device.</summary>
    public static void Restrict(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        if (!File.Exists(path))
        {
            // Shared: a reader of the log (a test, a tail) must not find it locked for that instant.
            using (new FileStream(path, Options(System.IO.FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite))) { }
            return;
        }
        if ((File.GetUnixFileMode(path) & ~FileMode) != 0) File.SetUnixFileMode(path, FileMode);
    }
}
