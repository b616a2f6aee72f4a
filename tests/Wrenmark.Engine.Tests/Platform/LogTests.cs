using Wrenmark.Engine.Platform;
using Wrenmark.Io;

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
    public void Each_runtime_hears_only_what_was_logged_while_it_was_current()
    {
        var first = Runtime;
        var second = new Runtime(Clock);
        var heard = new List<string>();
        first.MakeCurrent().LogSinks.ToStderr = false;
        Log.MessageReceived.Add(m => heard.Add("first: " + m.Message));
        second.MakeCurrent().LogSinks.ToStderr = false;
        Log.MessageReceived.Add(m => heard.Add("second: " + m.Message));

        first.MakeCurrent();
        Log.Info("one");
        // Logged off the main thread, the message waits for the first runtime's frame, whichever is current then.
        OnOtherThread(() => Log.Warning("from a worker"));
        second.MakeCurrent();
        Log.Info("two");
        first.Step(0);

        Assert.Equal(["first: one", "second: two", "first: from a worker"], heard);
    }

    // A thread of its own: a pool task may run on the very thread that awaits it, the runtime's main one.
    private static void OnOtherThread(Action work)
    {
        var thread = new Thread(() => work());
        thread.Start();
        thread.Join();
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
