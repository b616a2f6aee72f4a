/*
 * Starts the desktop program as a separate process through ProgramRun and judges it from outside,
 * by exit code, output, log and data folder. The tests expect 0 for a completed run, 1 when the
 * display or home folder is missing, and 2 for a usage error. Tests that touch files work in a
 * temporary folder of their own. The signal test keeps its process running and follows it by
 * polling the log, while the others wait for the program to end.
 */
namespace Wrenmark.Desktop.Tests;

/// <summary>The real program's answers to its command line and its environment, no window needed.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// The first value of a row is the expected part of the message and the rest become the
    /// arguments. "--lay-interval-seconds 0" is among the refused ones, so zero does not count as a
    /// valid whole number there.
    /// </summary>
    [Theory]
    [InlineData("Unknown option '--bogus'", "--bogus")]
    [InlineData("--frames needs a whole number", "--frames", "abc")]
    [InlineData("--window needs WIDTHxHEIGHT", "--window", "12")]
    [InlineData("--lay-interval-seconds needs a whole number", "--lay-interval-seconds", "0")]
    [InlineData("'--seconds' needs a value", "--headless", "--seconds")]
    [InlineData("cannot be used with --headless", "--headless", "--screenshot", "x.png")]
    [InlineData("--dump-draw-list needs a window", "--headless", "--dump-draw-list", "x.json")]
    [InlineData("must be an http or https URL", "--server-url", "ftp://example.org/")]
    [InlineData("Unexpected argument 'gallery'", "gallery")]
    public void Bad_options_exit_2_with_a_message_and_the_usage(string message, params string[] args)
    {
        var (code, _, stderr) = ProgramRun.Run(args);

        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
        Assert.Contains("Usage:", stderr);
        // Stack trace lines begin this way, so a bad option must be reported as a message and not
        // surface as an unhandled exception.
        Assert.DoesNotContain("   at ", stderr);
    }

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var (code, stdout, _) = ProgramRun.Run(["--help"]);

        Assert.Equal(0, code);
        // Started here as dotnet and the assembly, which is what the usage names.
        Assert.StartsWith("Usage: dotnet ", stdout);
        Assert.Contains("Wrenmark.Desktop.dll [options]", stdout.Split('\n')[0]);
        foreach (var option in new[] { "--server-url", "--data-dir", "--headless", "--frames", "--seconds", "--screenshot", "--window", "--scene", "--version" })
            Assert.Contains(option, stdout);
        // Every option's text starts in one column, at least two spaces after the option.
        var starts = stdout.Split('\n').Where(l => l.StartsWith("  --", StringComparison.Ordinal)).Select(row =>
        {
            // The search starts at 4 to pass the two leading spaces and the dashes. For "
            // --frames N  Stop" the gap is at 12, and the length 18 less the 4 letters of "Stop"
            // gives column 14. A row without a gap gives -1, which stands out beside properly
            // spaced rows.
            var gap = row.IndexOf("  ", 4, StringComparison.Ordinal);
            return gap < 0 ? -1 : row.Length - row[gap..].TrimStart().Length;
        });
        Assert.Single(starts.Distinct());
    }

    [Fact]
    public void Version_prints_the_version_and_exits_0()
    {
        var (code, stdout, _) = ProgramRun.Run(["--version"]);

        Assert.Equal(0, code);
        // The anchors allow nothing else on the output. "Wrenmark 1.2.3-beta (4f0c)" fits: three
        // numbers, an optional suffix without spaces and an optional hexadecimal part in
        // parentheses.
        Assert.Matches(@"^Wrenmark \d+\.\d+\.\d+\S*( \([0-9a-f]+\))?\r?\n$", stdout);
    }

    [Fact]
    public void Without_a_display_it_explains_and_exits_1()
    {
        using var dir = new TempDir();
        var (code, _, stderr) = ProgramRun.Run(["--data-dir", dir.Path, "--frames", "1"], env =>
        {
            // Both variables have to go, since either one can lead a program to a display on the
            // machine running the tests.
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });

        Assert.Equal(1, code);
        Assert.Contains("No display found", stderr);
        Assert.Contains("xvfb-run", stderr);
        Assert.Contains("--headless", stderr);
    }

    [Fact]
    public void Headless_runs_the_frames_against_the_embedded_server_and_logs_to_the_data_folder()
    {
        using var dir = new TempDir();
        var (code, _, stderr) = ProgramRun.Run(["--headless", "--frames", "20", "--data-dir", dir.Path, "--scene", "gallery"]);

        // Passing stderr as the message shows the program's own explanation when the exit code is
        // wrong.
        Assert.True(code == 0, stderr);
        var log = File.ReadAllText(dir.File("wrenmark.log"));
        Assert.Contains("Embedded game server at http://127.0.0.1:", log);
        Assert.Contains("Stopped after 20 frames", log);
        // The embedded server keeps its data in a subfolder of the game's data folder.
        Assert.True(Directory.Exists(Path.Combine(dir.Path, "server")));
    }

    [Theory]
    [InlineData("absolute", "xdg/wrenmark")]
    [InlineData("relative", "home/.local/share/wrenmark")]
    [InlineData(null, "home/.local/share/wrenmark")]
    public void Without_data_dir_the_data_lives_in_the_desktops_user_only_data_folder(string? xdgDataHome, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        // HOME must name an existing folder, as the program refuses to start otherwise.
        Directory.CreateDirectory(dir.File("home"));
        var (code, _, stderr) = ProgramRun.Run(["--headless", "--frames", "1", "--scene", "gallery"], env =>
        {
            env["HOME"] = dir.File("home");
            // A relative XDG_DATA_HOME counts as unset, so "xdg" leads to the same folder under
            // HOME as no value does. The null row removes the variable, so that one inherited from
            // the tester's session cannot decide the result.
            env["XDG_DATA_HOME"] = xdgDataHome switch { "absolute" => dir.File("xdg"), "relative" => "xdg", _ => null };
            if (xdgDataHome is null) env.Remove("XDG_DATA_HOME");
        });

        Assert.True(code == 0, stderr);
        var data = dir.File(expected);
        Assert.True(File.Exists(Path.Combine(data, "wrenmark.log")), $"no log in {data}");
        // The comparison is for equality, so a single permission for group or others fails the
        // test.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
    }

    [Theory]
    [InlineData("--headless", "--frames", "1")]
    [InlineData("--install-desktop-entry")]
    public void A_home_that_is_no_folder_is_named_and_nothing_is_made_for_it(params string[] args)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        // This path is deliberately never created, and the last assertion checks that the program
        // did not create it either.
        var home = dir.File("gone");
        var (code, _, stderr) = ProgramRun.Run(args, env =>
        {
            env["HOME"] = home;
            // With this variable set, the data folder could be found without HOME and the error
            // would not appear.
            env.Remove("XDG_DATA_HOME");
        });

        Assert.Equal(1, code);
        Assert.Equal($"Wrenmark: HOME is {home}, which is not a folder, so there is no per-user data folder; set HOME to your home folder or pass --data-dir DIR.",
            stderr.TrimEnd());
        Assert.False(Directory.Exists(home));
    }

    [Fact]
    public void An_unknown_scene_is_a_usage_error()
    {
        using var dir = new TempDir();
        var (code, _, stderr) = ProgramRun.Run(["--headless", "--frames", "1", "--data-dir", dir.Path, "--scene", "nowhere"]);

        // An unknown scene name ends with the same code as a malformed option, even though the
        // options themselves parse.
        Assert.Equal(2, code);
        Assert.Contains("nowhere", stderr);
    }

    [Fact]
    public void Headless_stop_and_continue_signals_reach_the_game_as_pause_and_resume()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        // Ended by the test; the time limit is only a backstop a loaded machine must not reach.
        using var run = ProgramRun.Start(["--headless", "--seconds", "600", "--data-dir", dir.Path, "--scene", "gallery"]);
        string Log() => File.Exists(dir.File("wrenmark.log")) ? File.ReadAllText(dir.File("wrenmark.log")) : "";
        // Signals are held back until a frame has been shown, so that the stop reaches a running
        // game and not one still starting. The log is passed as the message to show how far the
        // program got.
        Assert.True(SpinWait.SpinUntil(() => Log().Contains("First frame shown"), TimeSpan.FromSeconds(120)), Log());

        run.Signal("TSTP");
        // A continue sent while the stop is still pending makes the kernel drop the stop unseen, so
        // wait until the program has taken it: it either reports the pause or the system stops it.
        Assert.True(SpinWait.SpinUntil(() => Log().Contains("Paused") || IsStopped(run.Id), TimeSpan.FromSeconds(60)), Log());
        run.Signal("CONT");

        Assert.True(SpinWait.SpinUntil(() => Log().Contains("Resumed"), TimeSpan.FromSeconds(60)), Log());
        var log = Log();
        Assert.True(log.IndexOf("Paused", StringComparison.Ordinal) < log.IndexOf("Resumed", StringComparison.Ordinal));
        // The interrupt ends the run long before its 600 seconds are over, and exit code 0 shows
        // that the program treats it as a normal end.
        run.Interrupt();
        Assert.Equal(0, run.WaitForExit().Code);
    }

    // The state letter follows the parenthesised command name in /proc/<pid>/stat.
    private static bool IsStopped(int pid)
    {
        // A process that has ended has no stat file; reading it then throws an IOException, which
        // counts as not stopped, so the caller goes on polling until its limit.
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The last parenthesis is sought because a command name may contain parentheses
            // itself. In "4242 (dotnet) T 1" it is at 12, so the slice starts at 14, on the state
            // letter; T means stopped by a signal.
            return stat[(stat.LastIndexOf(')') + 2)..].StartsWith('T');
        }
        catch (IOException) { return false; }
    }
}
