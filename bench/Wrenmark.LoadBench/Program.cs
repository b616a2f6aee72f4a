/*
 * Measures how many requests a second the server answers under a closed loop of players, per store
 * and instance count. The top-level code lists the configurations, calls RunAsync for each in
 * every round, and writes the median rounds as a Markdown table to the console and
 * bench/results/load.md. RunAsync starts fresh servers, signs the players in, and calls Load
 * twice, for warm-up and for measurement. Load returns one latency per request, from which the
 * rate and percentiles are worked out.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Wrenmark.Server;
using Wrenmark.Server.Tests;

// Loopback load: players doing the client's refresh (api/me, then api/me/cells) back to back, against one
// instance on SQLite, one on PostgreSQL and two on PostgreSQL sharing a database. Bounded in time and count.
// The configurations take turns for several rounds and each reports its median round, and each is set
// against the SQLite instance measured in the same run, since other work on the machine moves every figure.
// Usage: dotnet run -c Release --project bench/Wrenmark.LoadBench [-- --seconds 10 --players 100 --rounds 3]
var seconds = Setting("--seconds", 10);
var playerCount = Setting("--players", 100);
// At least one round, because Median has no element to pick from an empty list.
var rounds = Math.Max(1, Setting("--rounds", 3));
const int MaxRequestsPerPlayer = 200_000;

// SQLite has to stay first: the ratio column divides by the median of configurations[0].
var configurations = new List<(string Name, StoreKind Store, int Instances)> { ("1 instance, SQLite", StoreKind.Sqlite, 1) };
if (PostgresCluster.Unavailable is { } reason)
    Console.WriteLine($"PostgreSQL rows skipped: {reason}");
else
    configurations.AddRange([("1 instance, PostgreSQL", StoreKind.Postgres, 1), ("2 instances, PostgreSQL", StoreKind.Postgres, 2)]);

var measured = configurations.ToDictionary(c => c.Name, _ => new List<Figures>());
for (var round = 0; round < rounds; round++)
    foreach (var (name, store, instances) in configurations)
        measured[name].Add(await RunAsync(name, store, instances));

// The baseline's own row is divided by this same figure and so reads 1.00.
var floor = Median(measured[configurations[0].Name]);
var report = new StringBuilder()
    .AppendLine("# Server load")
    .AppendLine()
    .AppendLine(CultureInfo.InvariantCulture,
        $"{playerCount} players, each repeating the refresh (GET api/me, GET api/me/cells) as soon as it is answered, " +
        $"for {seconds} s after a 2 s warm-up; servers and players in one process on 127.0.0.1, " +
        $"{Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, " +
        $"{DateTime.UtcNow:yyyy-MM-dd}, load average at the end {LoadAverage()}. Median of {rounds} alternating rounds; " +
        $"latency is per request; the ratio is requests/s against the SQLite instance of the same run.")
    .AppendLine()
    .AppendLine("| configuration | requests/s | p50 ms | p99 ms | vs SQLite |")
    .AppendLine("|---|---|---|---|---|");
foreach (var (name, _, _) in configurations)
{
    var m = Median(measured[name]);
    report.AppendLine(CultureInfo.InvariantCulture,
        $"| {name} | {m.PerSecond:N0} | {m.P50:0.00} | {m.P99:0.00} | {m.PerSecond / floor.PerSecond:0.00} |");
}
if (PostgresCluster.Unavailable is { } skipped)
    report.AppendLine(CultureInfo.InvariantCulture, $"| PostgreSQL rows | skipped: {skipped} | | | |");
var results = Path.Combine(RepositoryRoot(), "bench", "results");
Directory.CreateDirectory(results);
await File.WriteAllTextAsync(Path.Combine(results, "load.md"), report.ToString());
Console.WriteLine(report);
return 0;

// One round of one configuration. Each call gets its own temporary folder and, on PostgreSQL, its
// own new database, so no round starts with rows from another. Instances have separate data
// folders but the same database URL.
async Task<Figures> RunAsync(string name, StoreKind store, int instances)
{
    var root = Directory.CreateTempSubdirectory("wrenmark-load-").FullName;
    var cluster = store == StoreKind.Postgres ? await PostgresCluster.GetAsync() : null;
    var databaseUrl = cluster is null ? null : await cluster.CreateDatabaseAsync();
    // Declared outside the try so that, if a later instance fails to start, the finally block
    // still stops the earlier ones.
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
        // Connections are not retired for their age, so that kind of reconnect does not enter the
        // latencies.
        using var http = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = Timeout.InfiniteTimeSpan });
        var players = await Task.WhenAll(Enumerable.Range(0, playerCount).Select(async i =>
        {
            // Players are dealt out in turn: with two instances, the even numbers go to the first
            // and the odd to the second.
            var server = servers[i % instances].BaseUrl;
            using var login = await http.PostAsync(server + "api/auth/incognito",
                new FormUrlEncodedContent([new("device_id", $"load-{i}")]));
            login.EnsureSuccessStatusCode();
            var token = System.Text.Json.JsonDocument.Parse(await login.Content.ReadAsStringAsync()).RootElement
                .GetProperty("token").GetString()!;
            return (server, token);
        }));

        // The warm-up's latencies are thrown away.
        await Load(http, players, TimeSpan.FromSeconds(2));
        var watch = Stopwatch.StartNew();
        var latencies = await Load(http, players, TimeSpan.FromSeconds(seconds));
        // Players finish the refresh they are in after the deadline, so the rate divides by the
        // time really taken, not by the seconds asked for.
        var elapsed = watch.Elapsed.TotalSeconds;
        Array.Sort(latencies);
        // Picks a measured value without interpolating: of 1,000 sorted latencies, p50 is index
        // 500. The minimum keeps the index inside the array, and no requests at all gives 0.
        double Percentile(double p) => latencies.Length == 0 ? 0 : latencies[(int)Math.Min(latencies.Length - 1, p * latencies.Length)];
        var figures = new Figures(latencies.Length / elapsed, Percentile(0.50), Percentile(0.99));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: {figures.PerSecond:N0} requests/s, p50 {figures.P50:0.00} ms, p99 {figures.P99:0.00} ms"));
        return figures;
    }
    finally
    {
        // Servers stop before their database is dropped and their folders deleted, as they may
        // still be using both.
        foreach (var server in servers)
            await server.StopAsync();
        if (databaseUrl is not null)
            await cluster!.DropDatabaseAsync(databaseUrl);
        Directory.Delete(root, recursive: true);
    }
}

// One task per player, each sending its next request only after the last was answered, so no more
// requests are in flight than there are players.
static async Task<double[]> Load(HttpClient http, (string Server, string Token)[] players, TimeSpan duration)
{
    // A single deadline in Stopwatch ticks, worked out before the tasks start and shared by them.
    var end = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
    var perPlayer = await Task.WhenAll(players.Select(player => Task.Run(async () =>
    {
        var times = new List<double>();
        // Tested only between refreshes, so both paths are requested equally often. The cap is
        // even and each pass adds two, so it is met exactly.
        while (Stopwatch.GetTimestamp() < end && times.Count < MaxRequestsPerPlayer)
            foreach (var path in (string[])["api/me", "api/me/cells"])
            {
                // The time runs from before the request is built until the whole body has been
                // read.
                var started = Stopwatch.GetTimestamp();
                using var request = new HttpRequestMessage(HttpMethod.Get, player.Server + path);
                request.Headers.TryAddWithoutValidation("authorization", "Bearer " + player.Token);
                using var reply = await http.SendAsync(request);
                await reply.Content.ReadAsByteArrayAsync();
                // A failed reply throws and ends the run, so errors never count as quick answers.
                reply.EnsureSuccessStatusCode();
                times.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
        return times;
    })));
    return perPlayer.SelectMany(t => t).ToArray();
}

// A name that is missing, or is the last argument with no value after it, gives the fallback; a
// value that is not a whole number throws.
int Setting(string name, int fallback)
{
    var at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
}

// Ranks rounds by rate and returns one whole round, so its percentiles belong to the same
// measurement. With four rounds it takes index 2, the upper of the middle pair.
static Figures Median(List<Figures> all) => all.OrderBy(f => f.PerSecond).ElementAt(all.Count / 2);

// Other work on the machine moves these figures more than anything here; the report says how busy it was.
static string LoadAverage() =>
    File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

// Outside the repository this falls back to the current directory, and the results folder is
// created there.
static string RepositoryRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Wrenmark.slnx")))
            return dir.FullName;
    return Directory.GetCurrentDirectory();
}

internal sealed record Figures(double PerSecond, double P50, double P99);
