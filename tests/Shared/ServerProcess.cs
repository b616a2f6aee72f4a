/*
 * Runs the server assembly under the dotnet host, either as a lasting instance reached through
 * BaseUrl or as one command-line run whose exit code and output are returned. StartAsync hands out
 * an instance only after the ready line has appeared, so BaseUrl is already filled in. One line
 * handler serves both output streams and feeds that wait as well as a short history used to
 * explain an early exit. The caller owns the instance and ends the process by disposing it.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Wrenmark.Testing;

/// <summary>The standalone server as its own process, the way an operator runs an instance; nothing is shared in memory.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private const string Ready = "Wrenmark server at ";

    private readonly Process _process;
    /// <summary>
    /// Output and error callbacks can arrive on different threads, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> _recent = new();

    private ServerProcess(Process process) => _process = process;

    public string BaseUrl { get; private set; } = "";

    /// <summary>Starts the server built beside this assembly; settings go in the environment, where a password stays off the command line.</summary>
    public static async Task<ServerProcess> StartAsync(string dataDir, IReadOnlyDictionary<string, string> environment)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        // Port 0 lets the system choose a free port, so the real address is known only from the
        // ready line.
        foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "Wrenmark.Server.dll"),
                     "--urls", "http://127.0.0.1:0", "--data-dir", dataDir])
            start.ArgumentList.Add(arg);
        foreach (var (key, value) in environment)
            start.Environment[key] = value;

        var server = new ServerProcess(Process.Start(start)!);
        var ready = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Both streams are read to the end: a server whose console pipe fills up stops answering.
        void OnLine(string? line)
        {
            if (line is null)
                return;
            server._recent.Enqueue(line);
            while (server._recent.Count > 50)
                server._recent.TryDequeue(out _);
            if (line.StartsWith(Ready, StringComparison.Ordinal))
                ready.TrySetResult(line[Ready.Length..].Split(' ')[0]);
        }
        server._process.OutputDataReceived += (_, e) => OnLine(e.Data);
        server._process.ErrorDataReceived += (_, e) => OnLine(e.Data);
        server._process.Exited += (_, _) => ready.TrySetException(new InvalidOperationException(
            "The server process ended before it served:\n" + string.Join("\n", server._recent)));
        // Exit events and reading start after the handlers are attached, so neither an instant
        // exit nor the first lines go unnoticed.
        server._process.EnableRaisingEvents = true;
        server._process.BeginOutputReadLine();
        server._process.BeginErrorReadLine();
        try
        {
            // An early exit or two minutes without the ready line throws here, and the catch then
            // ends the process, which no caller holds yet.
            server.BaseUrl = await ready.Task.WaitAsync(TimeSpan.FromMinutes(2));
            return server;
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
    }

    /// <summary>Runs the server's command line to its end, in <paramref name="workingDir"/>, with only the given WRENMARK_* settings.</summary>
    public static async Task<(int Code, string Stdout, string Stderr)> RunAsync(IEnumerable<string> args, string workingDir,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDir,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Wrenmark.Server.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        // Inherited settings go before the caller's are added, or the caller's would be removed
        // too. ToList copies the keys because the loop changes the dictionary.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("WRENMARK_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(key);
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
            start.Environment[key] = value;
        using var process = Process.Start(start)!;
        // Both reads start before the wait, since a full pipe would block the process and it would
        // never end.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        try
        {
            // The limit only guards against a hang.
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(1));
        }
        catch (TimeoutException)
        {
            // The timeout abandons only the wait; the process itself still has to be killed.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The server ran on instead of ending: {string.Join(' ', args)}");
        }
        return (process.ExitCode, await stdout, await stderr);
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        // Kill only requests the end, so this waits until the process is gone.
        await _process.WaitForExitAsync();
        _process.Dispose();
    }
}
