using System.Diagnostics;
using System.Globalization;
using System.Text;
using Wrenmark.Server;
using Wrenmark.Server.Tests;

// Loopback load: players doing the client's refresh (api/me, then api/me/cells) back to back, against one
// instance on SQLite, one on PostgreSQL and two on PostgreSQL sharing a database. Bounded in time and count.
// Usage: dotnet run -c Release --project bench/Wrenmark.LoadBench [-- --seconds 10 --players 100]
var seconds = Setting("--seconds", 10);
var playerCount = Setting("--players", 100);
const int MaxRequestsPerPlayer = 200_000;

var rows = new List<string>();
rows.Add(await RunAsync("1 instance, SQLite", StoreKind.Sqlite, 1));
if (PostgresCluster.Unavailable is { } reason)
{
    Console.WriteLine($"PostgreSQL rows skipped: {reason}");
    rows.Add($"| PostgreSQL rows | skipped: {reason} | | | |");
}
else
{
    rows.Add(await RunAsync("1 instance, PostgreSQL", StoreKind.Postgres, 1));
    rows.Add(await RunAsync("2 instances, PostgreSQL", StoreKind.Postgres, 2));
}

var report = new StringBuilder()
    .AppendLine("# Server load")
    .AppendLine()
    .AppendLine(CultureInfo.InvariantCulture,
        $"{playerCount} players, each repeating the refresh (GET api/me, GET api/me/cells) as soon as it is answered, " +
        $"for {seconds} s after a 2 s warm-up; servers and players in one process on 127.0.0.1, " +
        $"{Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, " +
        $"{DateTime.UtcNow:yyyy-MM-dd}, load average at the end {LoadAverage()}. Latency is per request.")
    .AppendLine()
    .AppendLine("| configuration | requests | requests/s | p50 ms | p99 ms |")
    .AppendLine("|---|---|---|---|---|");
foreach (var row in rows)
    report.AppendLine(row);
var results = Path.Combine(RepositoryRoot(), "bench", "results");
Directory.CreateDirectory(results);
await File.WriteAllTextAsync(Path.Combine(results, "load.md"), report.ToString());
Console.WriteLine(report);
return 0;

async Task<string> RunAsync(string name, StoreKind store, int instances)
{
    var root = Directory.CreateTempSubdirectory("wrenmark-load-").FullName;
    var cluster = store == StoreKind.Postgres ? await PostgresCluster.GetAsync() : null;
    var databaseUrl = cluster is null ? null : await cluster.CreateDatabaseAsync();
    var servers = new List<ReferenceServer>();
    try
    {
        for (var i = 0; i < instances; i++)
            servers.Add(await ReferenceServer.StartAsync(new ServerOptions
            {
                DataDir = Path.Combine(root, $"instance{i}"),
                Store = store,
                DatabaseUrl = databaseUrl,
            }));
        using var http = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = Timeout.InfiniteTimeSpan });
        var players = await Task.WhenAll(Enumerable.Range(0, playerCount).Select(async i =>
        {
            var server = servers[i % instances].BaseUrl;
            using var login = await http.PostAsync(server + "api/auth/incognito",
                new FormUrlEncodedContent([new("device_id", $"load-{i}")]));
            login.EnsureSuccessStatusCode();
            var token = System.Text.Json.JsonDocument.Parse(await login.Content.ReadAsStringAsync()).RootElement
                .GetProperty("token").GetString()!;
            return (server, token);
        }));

        await Load(http, players, TimeSpan.FromSeconds(2));
        var watch = Stopwatch.StartNew();
        var latencies = await Load(http, players, TimeSpan.FromSeconds(seconds));
        var elapsed = watch.Elapsed.TotalSeconds;
        Array.Sort(latencies);
        double Percentile(double p) => latencies.Length == 0 ? 0 : latencies[(int)Math.Min(latencies.Length - 1, p * latencies.Length)];
        var row = string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {latencies.Length:N0} | {latencies.Length / elapsed:N0} | {Percentile(0.50):0.00} | {Percentile(0.99):0.00} |");
        Console.WriteLine(row);
        return row;
    }
    finally
    {
        foreach (var server in servers)
            await server.StopAsync();
        if (databaseUrl is not null)
            await cluster!.DropDatabaseAsync(databaseUrl);
        Directory.Delete(root, recursive: true);
    }
}

static async Task<double[]> Load(HttpClient http, (string Server, string Token)[] players, TimeSpan duration)
{
    var end = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
    var perPlayer = await Task.WhenAll(players.Select(player => Task.Run(async () =>
    {
        var times = new List<double>();
        while (Stopwatch.GetTimestamp() < end && times.Count < MaxRequestsPerPlayer)
            foreach (var path in (string[])["api/me", "api/me/cells"])
            {
                var started = Stopwatch.GetTimestamp();
                using var request = new HttpRequestMessage(HttpMethod.Get, player.Server + path);
                request.Headers.TryAddWithoutValidation("authorization", "Bearer " + player.Token);
                using var reply = await http.SendAsync(request);
                await reply.Content.ReadAsByteArrayAsync();
                reply.EnsureSuccessStatusCode();
                times.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
        return times;
    })));
    return perPlayer.SelectMany(t => t).ToArray();
}

int Setting(string name, int fallback)
{
    var at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
}

// Other work on the machine moves these figures more than anything here; the report says how busy it was.
static string LoadAverage() =>
    File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

static string RepositoryRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Wrenmark.slnx")))
            return dir.FullName;
    return Directory.GetCurrentDirectory();
}
