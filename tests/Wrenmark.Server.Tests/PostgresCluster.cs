using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Npgsql;

namespace Wrenmark.Server.Tests;

/// <summary>
/// A throwaway PostgreSQL server for this test run: initdb into a temporary folder, a free port on
/// 127.0.0.1, a random password; stopped and removed when the run ends. Each test takes a database of its own.
/// </summary>
public sealed class PostgresCluster
{
    /// <summary>How long one start-up step may take on a loaded machine; each ends as soon as it is done.</summary>
    private static readonly TimeSpan StartLimit = TimeSpan.FromMinutes(2);

    private static readonly Lazy<Task<PostgresCluster>> Shared = new(StartAsync);

    private readonly string _bin;
    private readonly string _root;
    private readonly string? _runAs;
    private readonly string _password;
    private int _port;

    private PostgresCluster(string bin, string root, string? runAs, string password, int port)
    {
        _bin = bin;
        _root = root;
        _runAs = runAs;
        _password = password;
        _port = port;
    }

    /// <summary>Why PostgreSQL cases cannot run here, or null when they can. On CI they must, so there it is always null.</summary>
    public static string? Unavailable { get; } =
        FindBin() is null && Environment.GetEnvironmentVariable("CI") != "true"
            ? "no PostgreSQL server binaries (initdb, pg_ctl) found; install postgresql or set WRENMARK_PG_BIN"
            : null;

    public static Task<PostgresCluster> GetAsync() => Shared.Value;

    /// <summary>
    /// A new empty database; the URL carries the password, so it stays inside the tests. Its time-outs are
    /// generous: on a loaded machine a connection or statement that is merely slow must not fail a case.
    /// </summary>
    public async Task<string> CreateDatabaseAsync()
    {
        var name = "t" + Guid.NewGuid().ToString("N");
        await AdminAsync($"CREATE DATABASE {name}");
        return $"postgres://wrenmark:{_password}@127.0.0.1:{_port}/{name}?Timeout=60&Command%20Timeout=120";
    }

    public async Task DropDatabaseAsync(string url)
    {
        var name = new Uri(url).AbsolutePath.TrimStart('/');
        NpgsqlConnection.ClearAllPools();
        await AdminAsync($"DROP DATABASE IF EXISTS {name} WITH (FORCE)");
    }

    private async Task AdminAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(
            $"Host=127.0.0.1;Port={_port};Username=wrenmark;Password={_password};Database=postgres;Pooling=false;Timeout=60;Command Timeout=120");
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    private static async Task<PostgresCluster> StartAsync()
    {
        var bin = FindBin() ?? throw new InvalidOperationException(
            "CI runs the PostgreSQL cases, but no PostgreSQL server binaries were found (.ci/run installs postgresql).");
        // The server refuses to run as root; as root we hand the folder to the postgres account.
        var runAs = Environment.UserName == "root" ? "postgres" : null;
        // The postgres account must reach the folder: a root's own temporary folder may be closed to it.
        var root = runAs is null
            ? Directory.CreateTempSubdirectory("wrenmark-pg-").FullName
            : Directory.CreateDirectory(Path.Combine("/tmp", "wrenmark-pg-" + Guid.NewGuid().ToString("N"))).FullName;
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(root, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var password = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        var passwordFile = Path.Combine(root, "password");
        await File.WriteAllTextAsync(passwordFile, password);
        if (runAs is not null)
            await RunAsync("chown", ["-R", runAs, root], null, StartLimit);

        var cluster = new PostgresCluster(bin, root, runAs, password, 0);
        // Watched from the start, so a cluster that fails half-way is also stopped and removed.
        cluster.WatchThisProcess();
        await cluster.PgAsync("initdb", ["-D", cluster.Data, "-U", "wrenmark", "--pwfile", passwordFile,
            "--auth", "scram-sha-256", "-E", "UTF8", "--no-sync", "--no-instructions"]);
        File.Delete(passwordFile);

        var log = Path.Combine(root, "server.log");
        foreach (var port in CandidatePorts())
        {
            if (!IsFree(port))
                continue;
            File.Delete(log);
            try
            {
                cluster._port = port;
                await cluster.StartServerAsync(log);
                return cluster;
            }
            catch (InvalidOperationException failed)
            {
                var said = File.Exists(log) ? File.ReadAllText(log) : "";
                // Another run's cluster took the port between our look and the server's bind: try another.
                if (said.Contains("could not bind", StringComparison.Ordinal))
                    continue;
                await cluster.StopQuietlyAsync();
                throw new InvalidOperationException($"{failed.Message}\nServer log:\n{Tail(said)}", failed);
            }
        }
        throw new InvalidOperationException("no free port on 127.0.0.1 for the test cluster after several tries");
    }

    /// <summary>
    /// Ports below the kernel's ephemeral range: the servers the tests start on port 0, and every outgoing
    /// connection, are handed ports from that range, so only another test cluster can want these.
    /// </summary>
    private static IEnumerable<int> CandidatePorts()
    {
        var ephemeralLow = 32768;
        try
        {
            ephemeralLow = int.Parse(File.ReadAllText("/proc/sys/net/ipv4/ip_local_port_range").Split('\t', ' ')[0]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
        }
        for (var i = 0; i < 20; i++)
            yield return ephemeralLow > 21000 ? Random.Shared.Next(20000, ephemeralLow) : FreePort();
    }

    private static bool IsFree(int port)
    {
        try
        {
            using var listener = new TcpListener(IPAddress.Loopback, port);
            listener.Start();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static string Tail(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return string.Join('\n', lines.Skip(Math.Max(0, lines.Length - 15)));
    }

    private async Task StopQuietlyAsync()
    {
        try
        {
            await PgAsync("pg_ctl", ["-D", Data, "-m", "immediate", "-w", "stop"]);
        }
        catch (InvalidOperationException)
        {
            // Not running is what we wanted.
        }
    }

    private string Data => Path.Combine(_root, "data");

    // -w ends the wait as soon as the server accepts connections; the limit only guards against a hang.
    private Task StartServerAsync(string log) =>
        PgAsync("pg_ctl", ["-D", Data, "-l", log, "-w", "-t", ((int)StartLimit.TotalSeconds).ToString(),
            "-o", $"-c listen_addresses=127.0.0.1 -p {_port} -c unix_socket_directories='{_root}' -c fsync=off " +
            "-c synchronous_commit=off -c full_page_writes=off -c max_connections=400", "start"]);

    /// <summary>Stops the server as an outage would, its data kept; only for tests that run alone (the StoppedDatabase collection).</summary>
    public Task StopAsync() => PgAsync("pg_ctl", ["-D", Data, "-m", "fast", "-w", "stop"]);

    /// <summary>Starts the stopped server again on the same port and data.</summary>
    public Task StartAgainAsync() => StartServerAsync(Path.Combine(_root, "server.log"));

    /// <summary>
    /// A detached watcher stops the server and removes its folder once this test process is gone,
    /// however it ended: the test host may be killed before any exit handler of ours has run.
    /// </summary>
    private void WatchThisProcess()
    {
        const string script = """
            exec </dev/null >/dev/null 2>&1
            while kill -0 "$1"; do sleep 1; done
            if [ -n "$4" ]; then runuser -u "$4" -- "$3" -D "$2/data" -m immediate -w stop
            else "$3" -D "$2/data" -m immediate -w stop; fi
            rm -rf "$2"
            """;
        // setsid keeps the watcher out of the test host's process group; where it is missing (macOS) it is only a child.
        var detached = File.Exists("/usr/bin/setsid") || File.Exists("/bin/setsid");
        var start = new ProcessStartInfo(detached ? "setsid" : "sh")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in (string[])[.. detached ? ["sh"] : Array.Empty<string>(), "-c", script, "wrenmark-pg-watch",
                     Environment.ProcessId.ToString(), _root, Path.Combine(_bin, "pg_ctl"), _runAs ?? ""])
            start.ArgumentList.Add(a);
        Process.Start(start)!.Dispose();
    }

    private Task PgAsync(string tool, string[] args) => RunAsync(Path.Combine(_bin, tool), args, _runAs, StartLimit);

    private static async Task RunAsync(string program, string[] args, string? runAs, TimeSpan limit)
    {
        var start = new ProcessStartInfo(runAs is null ? program : "runuser")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        if (runAs is not null)
            foreach (var a in (string[])["-u", runAs, "--", program])
                start.ArgumentList.Add(a);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            await process.WaitForExitAsync().WaitAsync(limit);
        }
        catch (TimeoutException)
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{Path.GetFileName(program)} did not finish within {limit.TotalSeconds:0} s");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed ({process.ExitCode}): {await errors}{await output}");
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static string? FindBin()
    {
        if (Environment.GetEnvironmentVariable("WRENMARK_PG_BIN") is { Length: > 0 } configured)
            return File.Exists(Path.Combine(configured, "initdb")) ? configured : null;
        var debian = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql")
                .Select(d => Path.Combine(d, "bin"))
                .Where(d => File.Exists(Path.Combine(d, "initdb")))
                .OrderByDescending(d => int.TryParse(Path.GetFileName(Path.GetDirectoryName(d)), out var v) ? v : 0)
                .FirstOrDefault()
            : null;
        return debian ?? (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .FirstOrDefault(d => d.Length > 0 && File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")));
    }
}
