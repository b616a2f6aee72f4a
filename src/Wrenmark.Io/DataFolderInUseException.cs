namespace Wrenmark.Io;

/// <summary>Another process holds the data folder: the message says so in one line.</summary>
public sealed class DataFolderInUseException(string folder)
    : IOException($"Wrenmark is already running with its data in {folder}")
{
    public string Folder { get; } = folder;
}
