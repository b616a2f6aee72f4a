/*
 * Times whole child processes: each benchmark starts the program in a different way through Run,
 * which waits for it to exit and throws on a failing exit code. The global setups build or publish
 * first through Dotnet, so the compile is not part of the timed runs. A custom column then reads
 * the sizes of the files those setups left under the repository, which FindRepo locates from the
 * benchmark's own folder.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.NoEmit;

namespace Wrenmark.Benchmarks;

/// <summary>
/// How long the program takes from start to its first frame and a clean exit (headless, embedded servers
/// included): the published Linux file against `dotnet run` and the built assembly, with what each
/// needs on disk. Publishes and builds in Release first.
/// </summary>
[Config(typeof(Config))]
public class ReleaseStartBenchmarks
{
    private static readonly string Repo = FindRepo();
    private static readonly string Rid = "linux-x64";
    private static string ReleaseFile => Path.Combine(Repo, "out", Rid, "Wrenmark");
    private static string BuildDir => Path.Combine(Repo, "src", "Wrenmark.Desktop", "bin", "Release", "net10.0");
    /// <summary>
    /// The runs of one instance share this folder, so those after the first find whatever earlier
    /// ones left there, until Cleanup deletes it.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "wrenmark-bench-" + Guid.NewGuid().ToString("N"));
    private readonly string[] _args = ["--headless", "--frames", "1", "--scene", "gallery"];

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            // Each run is a whole process start, so a few of them say enough.
            AddJob(Job.Default.WithToolchain(InProcessNoEmitToolchain.Instance).WithStrategy(RunStrategy.Monitoring)
                .WithLaunchCount(1).WithWarmupCount(1).WithIterationCount(7));
            AddColumn(new OnDiskColumn());
        }
    }

    /// <summary>
    /// Setups are bound to their targets: these two need the build folder, and only PublishedFile
    /// pays for a publish.
    /// </summary>
    [GlobalSetup(Targets = [nameof(DotnetRun), nameof(BuiltAssembly)])]
    public void Build() => Dotnet(Repo, "build", "src/Wrenmark.Desktop", "-c", "Release");

    [GlobalSetup(Target = nameof(PublishedFile))]
    public void Publish() => Dotnet(Repo, "publish", "src/Wrenmark.Desktop", $"-p:PublishProfile={Rid}");

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, true);
    }

    /// <summary>
    /// The "--" ends the options of dotnet run; what follows reaches the program.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void DotnetRun() => Run("dotnet", ["run", "--project", Path.Combine(Repo, "src", "Wrenmark.Desktop"), "-c", "Release", "--", .. _args]);

    [Benchmark]
    public void BuiltAssembly() => Run("dotnet", [Path.Combine(BuildDir, "Wrenmark.Desktop.dll"), .. _args]);

    [Benchmark]
    public void PublishedFile() => Run(ReleaseFile, _args);

    /// <summary>
    /// The timed part: start, drain both output pipes, wait for the exit. The data folder is
    /// appended here so all three ways of starting get the same arguments.
    /// </summary>
    private void Run(string program, string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(_data);
        using var process = Process.Start(info)!;
        // Stderr is drained in the background while stdout is read to its end. Reading one after
        // the other could hang, with the child blocked on a full pipe that nobody reads.
        var stderr = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // A failed start must not count as a fast one, so it ends the benchmark with the child's
        // stderr in the message.
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} exited with {process.ExitCode}: {stderr.Result}");
    }

    /// <summary>
    /// Only stdout is redirected, so one blocking read is enough and stderr goes straight to the
    /// console. The exception therefore carries stdout alone.
    /// </summary>
    private static void Dotnet(string folder, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { WorkingDirectory = folder, UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"dotnet {string.Join(' ', args)} failed:\n{output}");
    }

    private static string FindRepo()
    {
        // Walks up from the folder of the running binaries to the first one holding the solution
        // file, so the current directory does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Wrenmark.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Run the benchmarks from inside the repository.");
    }

    /// <summary>What the player has to be handed: the one file, or the build folder plus an installed .NET.</summary>
    private sealed class OnDiskColumn : IColumn
    {
        public string Id => nameof(OnDiskColumn);
        public string ColumnName => "On disk";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => false;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "what the run needs beside an installed .NET, if any";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

        /// <summary>
        /// The case is told apart by its method name. DotnetRun and BuiltAssembly share one figure,
        /// as both use the build folder; "-" stands where the files do not exist.
        /// </summary>
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            if (benchmarkCase.Descriptor.WorkloadMethod.Name == nameof(PublishedFile))
                return File.Exists(ReleaseFile) ? $"{Megabytes(new FileInfo(ReleaseFile).Length)}, 1 file, no .NET" : "-";
            if (!Directory.Exists(BuildDir)) return "-";
            // The release builds for each profile sit below the build folder; dotnet run needs none of them.
            var files = Directory.GetFiles(BuildDir, "*", SearchOption.AllDirectories)
                .Where(f => !Profiles.Contains(Path.GetRelativePath(BuildDir, f).Split(Path.DirectorySeparatorChar)[0]))
                .ToArray();
            return $"{Megabytes(files.Sum(f => new FileInfo(f).Length))} in {files.Length} files, + .NET";
        }

        /// <summary>
        /// Compared with the first segment of each path below the build folder: "linux-x64/a.dll"
        /// is left out, while a file directly in the folder yields its own name and is counted.
        /// </summary>
        private static readonly string[] Profiles = ["linux-x64", "win-x64", "osx-arm64"];

        /// <summary>
        /// Divides by 1024 twice, so 1,572,864 bytes read as 1.5 MB.
        /// </summary>
        private static string Megabytes(long bytes) => $"{bytes / 1024.0 / 1024.0:F1} MB";
    }
}
