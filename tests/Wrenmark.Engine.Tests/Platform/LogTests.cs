using Wrenmark.Engine.Platform;

namespace Wrenmark.Engine.Tests.Platform;

public sealed class LogTests : EngineTest
{
    [Fact]
    public void A_log_file_that_cannot_be_written_never_fails_the_caller()
    {
        if (!OperatingSystem.IsLinux()) return; // /dev/full stands for a full disk
        var heard = new List<string>();
        void Note(LogMessage m) => heard.Add(m.Message);
        Log.MessageReceived.Add(Note);
        var toStderr = Log.WriteToStderr;
        Log.WriteToStderr = false;
        try
        {
            Log.OpenFile("/dev/full");
            Log.Info("first");
            Log.Exception(new InvalidOperationException("boom"));
            Assert.Equal(["first", "InvalidOperationException: boom"], heard);
        }
        finally
        {
            Log.CloseFile();
            Log.WriteToStderr = toStderr;
            Log.MessageReceived.Remove(Note);
        }
    }

    [Fact]
    public void A_new_log_file_and_its_folder_are_for_the_owner_only()
    {
        if (OperatingSystem.IsWindows()) return;
        var root = Path.Combine(Path.GetTempPath(), "wm-log-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(root, "data", "wrenmark.log");
        try
        {
            Log.OpenFile(path);
            Log.CloseFile();
            Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(path));
            Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(Path.GetDirectoryName(path)!));

            // One left readable by an older version is tightened by its owner.
            File.SetUnixFileMode(path, PrivateFiles.FileMode | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            PrivateFiles.Restrict(path);
            Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(path));
        }
        finally
        {
            Log.CloseFile();
            Directory.Delete(root, true);
        }
    }
}
