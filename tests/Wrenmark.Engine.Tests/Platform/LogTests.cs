using Wrenmark.Engine.Platform;

namespace Wrenmark.Engine.Tests.Platform;

public sealed class LogTests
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
}
