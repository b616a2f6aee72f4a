namespace Wrenmark.Desktop.Tests;

/// <summary>One program per data folder, with two real processes on it.</summary>
public sealed class DataFolderTests
{
    private static readonly string[] Headless = ["--headless", "--seconds", "600", "--scene", "gallery"];

    [Fact]
    public void A_second_start_on_a_folder_in_use_says_so_and_leaves_the_first_and_the_folder_alone()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        // Ended by the test; the time limit is only a backstop a loaded machine must not reach.
        using var first = ProgramRun.Start([.. Headless, "--data-dir", data]);
        var log = Path.Combine(data, "wrenmark.log");
        string Log() => File.Exists(log) ? ReadShared(log) : "";
        Assert.True(SpinWait.SpinUntil(() => Log().Contains("First frame shown") || first.HasExited, TimeSpan.FromSeconds(120)), Log());
        // The first writes its pictures' cache once they are painted; after that it makes no file until it ends.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(data, "pictures.cache")) && !Listing(data).Any(f => f.EndsWith(".tmp", StringComparison.Ordinal)),
            TimeSpan.FromSeconds(120)));
        var files = Listing(data);

        // Allowed to run, it would end after one frame, writing its settings.
        var (code, stdout, stderr) = ProgramRun.Run(["--headless", "--frames", "1", "--scene", "gallery", "--data-dir", data]);

        Assert.Equal(3, code);
        Assert.Equal($"Wrenmark is already running with its data in {data}", stderr.TrimEnd());
        Assert.Equal("", stdout);
        Assert.Equal(files, Listing(data));
        Assert.Single(Log().Split('\n'), l => l.Contains(" starting (", StringComparison.Ordinal));
        Assert.False(first.HasExited);
        first.Interrupt();
        Assert.Equal(0, first.WaitForExit().Code);

        // Once the first has ended, the folder is free again.
        var (next, _, nextErr) = ProgramRun.Run(["--headless", "--frames", "1", "--scene", "gallery", "--data-dir", data]);
        Assert.True(next == 0, nextErr);
    }

    [Fact]
    public void Of_two_starts_on_a_new_folder_at_once_one_runs_and_nothing_half_made_is_left()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        using var a = ProgramRun.Start([.. Headless, "--data-dir", data]);
        using var b = ProgramRun.Start([.. Headless, "--data-dir", data]);

        Assert.True(SpinWait.SpinUntil(() => a.HasExited || b.HasExited, TimeSpan.FromSeconds(120)), "neither start gave way");
        var (loser, winner) = a.HasExited ? (a, b) : (b, a);
        var (code, _, stderr) = loser.WaitForExit();
        Assert.True(code == 3, $"exit {code}: {stderr}");
        Assert.Equal($"Wrenmark is already running with its data in {data}", stderr.TrimEnd());
        Assert.False(winner.HasExited);
        var log = Path.Combine(data, "wrenmark.log");
        Assert.True(SpinWait.SpinUntil(() => File.Exists(log) && ReadShared(log).Contains("First frame shown") || winner.HasExited, TimeSpan.FromSeconds(120)));
        winner.Interrupt();
        var (won, _, wonErr) = winner.WaitForExit();
        Assert.True(won == 0, wonErr);
        Assert.Empty(Directory.GetFiles(data, "*.new", SearchOption.AllDirectories));
        Assert.True(File.Exists(Path.Combine(data, "server", "account-key.pem")));
    }

    [Fact]
    public void The_embedded_servers_folder_held_by_another_process_stops_the_start_with_exit_3()
    {
        using var dir = new TempDir();
        var server = dir.File("data/server");
        // Held by this test process, as a standalone server started on that folder would hold it.
        using (Wrenmark.Io.DataFolderLock.Take(server))
        {
            var (code, _, stderr) = ProgramRun.Run(["--headless", "--frames", "1", "--scene", "gallery", "--data-dir", dir.File("data")]);

            Assert.True(code == 3, $"exit {code}: {stderr}");
            Assert.Contains($"Wrenmark is already running with its data in {server}", stderr);
        }
    }

    private static List<string> Listing(string folder) =>
        Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }
}
