using System.Text;
using Wrenmark.Io;

namespace Wrenmark.Engine.Platform;

/// <summary>Where one runtime's log lines go besides its listeners: stderr and the log file.</summary>
public sealed class LogSinks
{
    private readonly object _fileLock = new();
    private StreamWriter? _file;

    /// <summary>Whether messages also go to stderr; the file and listeners get everything.</summary>
    public bool ToStderr { get; set; } = true;

    public string? FilePath { get; private set; }

    public void OpenFile(string path)
    {
        lock (_fileLock)
        {
            DisposeFile();
            PrivateFiles.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var stream = new FileStream(path, PrivateFiles.Options(FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            FilePath = path;
        }
    }

    public void CloseFile()
    {
        lock (_fileLock)
        {
            DisposeFile();
            _file = null;
            FilePath = null;
        }
    }

    internal void Write(string line)
    {
        if (ToStderr) Console.Error.WriteLine(line);
        lock (_fileLock)
        {
            try { _file?.WriteLine(line); }
            catch (IOException) { }
        }
    }

    // A full or vanished disk must not turn logging, which runs inside every error path, into a failure.
    private void DisposeFile()
    {
        try { _file?.Dispose(); }
        catch (IOException) { }
    }
}
