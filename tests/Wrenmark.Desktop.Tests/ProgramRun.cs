using System.Diagnostics;

namespace Wrenmark.Desktop.Tests;

/// <summary>The built program (the Desktop project's own output), run as a child process.</summary>
internal sealed class ProgramRun : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _stdout;
    private readonly Task<string> _stderr;

    private ProgramRun(Process process)
    {
        _process = process;
        _stdout = process.StandardOutput.ReadToEndAsync();
        _stderr = process.StandardError.ReadToEndAsync();
    }

    public int Id => _process.Id;

    public static string ProgramDll => Built("src/Wrenmark.Desktop", "Wrenmark.Desktop.dll");

    /// <summary>The benchmark's bare window, which also replays a dumped draw list.</summary>
    public static string BareWindowDll => Built("bench/floors/BareWindow", "BareWindow.dll");

    /// <summary>The checkout these tests were built in.</summary>
    public static string RepositoryRoot
    {
        get
        {
            var root = new DirectoryInfo(AppContext.BaseDirectory);
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "Wrenmark.slnx"))) root = root.Parent;
            return root?.FullName ?? throw new InvalidOperationException("The repository root was not found above " + AppContext.BaseDirectory);
        }
    }

    private static string Built(string project, string dllName)
    {
        // tests/Wrenmark.Desktop.Tests/bin/<Configuration>/<framework>/ beside <project>/bin/<Configuration>/<framework>/
        var testDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = testDir.Name;
        var configuration = testDir.Parent!.Name;
        var dll = Path.Combine(RepositoryRoot, project, "bin", configuration, framework, dllName);
        if (!File.Exists(dll)) throw new FileNotFoundException($"Build {project} first.", dll);
        return dll;
    }

    public static ProgramRun Start(IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null, string? workingDirectory = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? "",
        };
        info.ArgumentList.Add(ProgramDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        // Settings of the developer's shell must not leak into the program under test.
        foreach (var key in info.Environment.Keys.Where(k => k.StartsWith("WRENMARK_", StringComparison.Ordinal)).ToList())
            info.Environment.Remove(key);
        // No test plays through the developer's speakers: the program finds no audio device unless a test gives it one.
        info.Environment["ALSA_CONFIG_PATH"] = SoundDevices.None;
        info.Environment["PULSE_SERVER"] = "unix:/nonexistent/wrenmark-test";
        environment?.Invoke(info.Environment);
        return new ProgramRun(Process.Start(info)!);
    }

    /// <summary>Runs to the end; the limit only guards against a hung program.</summary>
    public static (int Code, string Stdout, string Stderr) Run(IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null)
    {
        using var run = Start(args, environment);
        return run.WaitForExit();
    }

    public (int Code, string Stdout, string Stderr) WaitForExit(int limitSeconds = 120)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(limitSeconds)))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not exit within {limitSeconds} s. Stderr: {_stderr.Result}");
        }
        _process.WaitForExit();
        return (_process.ExitCode, _stdout.Result, _stderr.Result);
    }

    public bool HasExited => _process.HasExited;

    /// <summary>Asks the program to stop as Ctrl+C would.</summary>
    public void Interrupt() => Signal("INT");

    /// <summary>Sends a signal by name (INT, TSTP, CONT, ...).</summary>
    public void Signal(string name) => Process.Start("kill", ["-" + name, _process.Id.ToString()])!.WaitForExit();

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }

    /// <summary>Follows the program's log file until the line appears; the limit only guards against a hang.</summary>
    public static void WaitForLog(string path, string text, ProgramRun program, int limitSeconds = 120, int occurrence = 1)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var changed = new AutoResetEvent(false);
        using var watcher = new FileSystemWatcher(Path.GetDirectoryName(path)!, Path.GetFileName(path));
        watcher.Changed += (_, _) => changed.Set();
        watcher.Created += (_, _) => changed.Set();
        watcher.EnableRaisingEvents = true;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < limitSeconds)
        {
            if (File.Exists(path) && Occurrences(ReadShared(path), text) >= occurrence) return;
            if (program.HasExited) break;
            changed.WaitOne(TimeSpan.FromMilliseconds(250));
        }
        var seen = File.Exists(path) ? ReadShared(path) : "(no log file)";
        // A program that ended says why on stderr; the log may not have been opened yet.
        var ended = "";
        if (program.HasExited)
        {
            var (code, _, stderr) = program.WaitForExit();
            ended = $"\nThe program exited with {code}:\n{stderr}";
        }
        Assert.Fail($"'{text}' did not appear in the log. Log so far:\n{seen}{ended}");
    }

    private static int Occurrences(string haystack, string text)
    {
        var n = 0;
        for (var i = haystack.IndexOf(text, StringComparison.Ordinal); i >= 0; i = haystack.IndexOf(text, i + text.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }
}
