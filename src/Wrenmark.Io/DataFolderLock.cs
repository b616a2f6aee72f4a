namespace Wrenmark.Io;

/// <summary>
/// One process per data folder: an exclusive lock on a file in it, taken through the system (flock on
/// Linux and macOS, a sharing lock on Windows), so it is let go however the process ends. The file
/// itself stays; deleting it while another start opens it would let two hold a lock each.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "wrenmark.lock";

    private readonly FileStream _file;

    private DataFolderLock(string folder, FileStream file)
    {
        Folder = folder;
        _file = file;
    }

    public string Folder { get; }

    /// <summary>Makes the folder when missing (for its owner only) and holds it; throws <see cref="DataFolderInUseException"/> when another process does.</summary>
    public static DataFolderLock Take(string folder)
    {
        folder = Path.GetFullPath(folder);
        PrivateFiles.CreateDirectory(folder);
        try
        {
            return new DataFolderLock(folder, new FileStream(Path.Combine(folder, FileName),
                PrivateFiles.Options(FileMode.OpenOrCreate, FileAccess.ReadWrite)));
        }
        catch (IOException e) when (e.GetType() == typeof(IOException) && IsHeldElsewhere(e.HResult))
        {
            throw new DataFolderInUseException(folder);
        }
    }

    // EWOULDBLOCK from flock (11 on Linux, 35 on macOS); ERROR_SHARING_VIOLATION and ERROR_LOCK_VIOLATION on Windows.
    private static bool IsHeldElsewhere(int result) =>
        OperatingSystem.IsWindows() ? (result & 0xFFFF) is 32 or 33 : result is 11 or 35;

    public void Dispose() => _file.Dispose();
}
