/*
 * Tests which links are passed to the system and how a launcher's failure is reported. The
 * constructor installs a handler that records links in place of starting a program, and listens
 * for opened links and warnings; Dispose undoes this because those hooks are static. Most of the
 * checks read the three recorded lists. The last test removes the handler so that a real process
 * runs, then drains the main thread's queue to receive its failure.
 */
using Wrenmark.Engine.Platform;

namespace Wrenmark.Engine.Tests.Platform;

public sealed class UrlOpenerTests : EngineTest, IDisposable
{
    private readonly List<string> _handled = new();
    private readonly List<string> _opened = new();
    private readonly List<string> _warnings = new();

    public UrlOpenerTests()
    {
        // Returning true reports the link as handled, so Open succeeds without starting a browser.
        UrlOpener.Handler = url => { _handled.Add(url); return true; };
        UrlOpener.Opened.Add(_opened.Add);
        Log.MessageReceived.Add(NoteWarning);
    }

    private void NoteWarning(LogMessage m) { if (m.Level == LogLevel.Warning) _warnings.Add(m.Message); }

    public void Dispose()
    {
        UrlOpener.Handler = null;
        // This makes a new delegate, but it equals the one added in the constructor because target
        // and method are the same.
        UrlOpener.Opened.Remove(_opened.Add);
        Log.MessageReceived.Remove(NoteWarning);
    }

    [Theory]
    [InlineData("https://pay.example/invoice?id=7&sum=10")]
    [InlineData("http://127.0.0.1:8080/store")]
    [InlineData("mailto:support@wrenmark.example?subject=Help me&body=Player 42; \"quoted\" $(whoami)")]
    public void Web_and_mail_links_are_handed_on_unchanged(string url)
    {
        Assert.True(UrlOpener.Open(url));
        Assert.Equal([url], _handled);
        Assert.Equal([url], _opened);
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// A refused link must reach neither the handler nor the Opened subscribers, and must log
    /// exactly one warning. The last case begins as a valid https link, so checking the scheme
    /// alone would let its line break through.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://files.example/x")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("store page")]
    [InlineData("https://ok.example/\n--version")]
    public void Anything_else_is_refused_with_a_warning(string url)
    {
        Assert.False(UrlOpener.Open(url));
        Assert.Empty(_handled);
        Assert.Empty(_opened);
        Assert.Single(_warnings);
    }

    [Fact]
    public void The_system_handler_gets_the_url_as_one_argument_without_a_shell()
    {
        const string url = "mailto:a@b.example?subject=a b&body=x;y|z \"q\" `id`";
        var info = UrlOpener.StartInfo(url);
        Assert.False(info.UseShellExecute);
        // The link is the last argument, which holds even where a platform's launcher takes others
        // before it; on Linux it is the only one.
        Assert.Equal(url, info.ArgumentList[^1]);
        Assert.Equal("", info.Arguments);
        if (OperatingSystem.IsLinux()) Assert.Equal(("xdg-open", 1), (info.FileName, info.ArgumentList.Count));
    }

    [Fact]
    public void A_handler_that_starts_and_then_gives_up_reports_it_on_the_main_thread()
    {
        if (!File.Exists("/bin/false") && !File.Exists("/usr/bin/false")) return;
        // The recording handler would take the link before any launcher ran, so it has to go
        // first. The program false starts normally and exits with code 1.
        UrlOpener.Handler = null;
        UrlOpener.LauncherOverride = "false";
        try
        {
            var failedOn = new List<int>();
            // Open returns true because the process started; the failure is known only later and
            // arrives through the callback.
            Assert.True(UrlOpener.Open("https://pay.example/pay/k", () => failedOn.Add(Environment.CurrentManagedThreadId)));
            // The launcher is a real process: drain as a frame would until its exit has been reported,
            // not for any amount of time. The warning is posted here too, and may come first.
            Assert.True(SpinWait.SpinUntil(() =>
            {
                Runtime.MainThread.Drain();
                return failedOn.Count > 0;
            }, TimeSpan.FromSeconds(60)));
            Assert.Equal([Environment.CurrentManagedThreadId], failedOn);
            Assert.Contains(_warnings, w => w.Contains("exit code 1", StringComparison.Ordinal));
        }
        finally
        {
            UrlOpener.LauncherOverride = null;
        }
    }
}
