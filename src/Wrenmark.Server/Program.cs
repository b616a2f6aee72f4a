using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Wrenmark.Server;
using Wrenmark.Server.Game;
using Wrenmark.Server.Http;
using Wrenmark.Server.Portico;
using Wrenmark.Server.Storage;

// Standalone entry: "serve" (the default) runs ReferenceServer until Ctrl+C; "admin ..." changes the data folder directly.
var (command, settings) = CommandLine.Parse(args);
var options = new ServerOptions
{
    DataDir = settings.GetValueOrDefault("data-dir") ?? Environment.GetEnvironmentVariable("WRENMARK_DATA_DIR") ?? "wrenmark-data",
    Urls = settings.GetValueOrDefault("urls") ?? Environment.GetEnvironmentVariable("WRENMARK_URLS") ?? "http://127.0.0.1:5080",
    PublicUrl = settings.GetValueOrDefault("public-url") ?? Environment.GetEnvironmentVariable("WRENMARK_PUBLIC_URL"),
    AdminToken = settings.GetValueOrDefault("admin-token") ?? Environment.GetEnvironmentVariable("WRENMARK_ADMIN_TOKEN"),
    DatabaseUrl = settings.GetValueOrDefault("database-url") ?? Environment.GetEnvironmentVariable("WRENMARK_DATABASE_URL"),
    TrustedProxies = (settings.GetValueOrDefault("trusted-proxies") ?? Environment.GetEnvironmentVariable("WRENMARK_TRUSTED_PROXIES") ?? "")
        .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
    ConsoleLog = true,
};
if ((settings.GetValueOrDefault("lay-interval-seconds") ?? Environment.GetEnvironmentVariable("WRENMARK_LAY_INTERVAL_SECONDS"))
    is { } interval)
    options.LayIntervalSeconds = int.Parse(interval, CultureInfo.InvariantCulture);
if ((settings.GetValueOrDefault("ad-seconds") ?? Environment.GetEnvironmentVariable("WRENMARK_AD_SECONDS")) is { } adSeconds)
    options.AdSeconds = int.Parse(adSeconds, CultureInfo.InvariantCulture);
options.AccountKeyFile = settings.GetValueOrDefault("account-key") ?? Environment.GetEnvironmentVariable("WRENMARK_ACCOUNT_KEY");
if ((settings.GetValueOrDefault("account-session-minutes") ?? Environment.GetEnvironmentVariable("WRENMARK_ACCOUNT_SESSION_MINUTES"))
    is { } idle)
    options.AccountSessionIdleMinutes = int.Parse(idle, CultureInfo.InvariantCulture);

try
{
    options.Store = (settings.GetValueOrDefault("store") ?? Environment.GetEnvironmentVariable("WRENMARK_STORE") ?? "sqlite")
        .ToLowerInvariant() switch
        {
            "sqlite" => StoreKind.Sqlite,
            "postgres" or "postgresql" => StoreKind.Postgres,
            var other => throw new FormatException($"--store must be sqlite or postgres, not '{other}'"),
        };
    options.RequestLog = ParseSwitch("request-log",
        settings.GetValueOrDefault("request-log") ?? Environment.GetEnvironmentVariable("WRENMARK_REQUEST_LOG"));
    options.AdsMode = ParseAdsMode(settings.GetValueOrDefault("ads") ?? Environment.GetEnvironmentVariable("WRENMARK_ADS"));
    return command.Count == 0 || command[0] == "serve"
        ? await Serve(options)
        : command[0] == "admin" ? await Admin(options, command.Skip(1).ToList(), settings) : Usage();
}
catch (GameError error)
{
    Console.Error.WriteLine(error.Message);
    return 1;
}
catch (System.Data.Common.DbException error)
{
    Console.Error.WriteLine($"The database cannot be used: {error.Message}");
    return 1;
}
catch (Exception error) when (error is FormatException or KeyNotFoundException or OverflowException or ArgumentException)
{
    Console.Error.WriteLine(error.Message);
    return Usage();
}

static async Task<int> Serve(ServerOptions options)
{
    await using var server = await ReferenceServer.StartAsync(options);
    var data = options.Store == StoreKind.Postgres
        ? $"PostgreSQL store, files in {Path.GetFullPath(options.DataDir)}"
        : $"data in {Path.GetFullPath(options.DataDir)}";
    Console.WriteLine($"Wrenmark server at {server.BaseUrl} ({data}); Ctrl+C stops it.");
    var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    void OnSignal(PosixSignalContext signal)
    {
        signal.Cancel = true;
        stop.TrySetResult();
    }
    using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
    using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
    await stop.Task;
    await server.StopAsync();
    return 0;
}

static async Task<int> Admin(ServerOptions options, List<string> command, Dictionary<string, string> s)
{
    if (command.FirstOrDefault() == "account-public-key")
    {
        using var keys = ReferenceServer.OpenAccountKeys(options);
        Console.WriteLine(keys.Certificate);
        return 0;
    }
    using var store = await ReferenceServer.OpenStoreAsync(options);
    var game = new GameContext(options, store, NullLoggerFactory.Instance);
    var admin = new AdminService(game);
    var money = new MoneyService(game);
    if (command.FirstOrDefault() == "role")
    {
        if (command.Count != 3 || !PorticoService.TryParseRole(command[2], out var role))
            return Usage();
        using var keys = ReferenceServer.OpenAccountKeys(options);
        var found = await ReferenceServer.AccountService(game, keys).SetRoleByMailAsync(command[1], role);
        Console.WriteLine(found ? $"{command[1]} is now {role}." : $"No account has the mail {command[1]}.");
        return found ? 0 : 1;
    }
    long? Number(string key) => s.TryGetValue(key, out var v) ? long.Parse(v, CultureInfo.InvariantCulture) : null;
    string Need(string key) => s.TryGetValue(key, out var v) ? v : throw new KeyNotFoundException($"--{key} is required");

    object result = command.FirstOrDefault() switch
    {
        "grant" => await admin.GrantAsync(Number("player-id"), s.GetValueOrDefault("email"), Number("coins") ?? 0, Number("eggs") ?? 0),
        "add-chicken" => await admin.AddChickenTypeAsync(new ChickenTypeRow(0, Need("name"), Number("coin-price") ?? 0,
            AdminService.Cents(decimal.Parse(Need("usd-price"), CultureInfo.InvariantCulture)), (int)(Number("spawn-eggs") ?? 1),
            s.ContainsKey("ingame-id") ? (int)Number("ingame-id")! : null, Need("color"), (int)(Number("status") ?? 1))),
        "start-action" => await admin.StartActionAsync(Need("title"), s.GetValueOrDefault("descr"), Number("start"),
            (Number("minutes") ?? 60) * 60),
        "payouts" => await money.PendingPayoutsAsync(),
        "settle-payout" => await money.SettlePayoutAsync(Number("id") ?? throw new KeyNotFoundException("--id is required"), paid: true),
        "refuse-payout" => await money.SettlePayoutAsync(Number("id") ?? throw new KeyNotFoundException("--id is required"), paid: false),
        _ => throw new KeyNotFoundException("unknown admin command"),
    };
    Console.WriteLine(JsonSerializer.Serialize(result, result.GetType(), Reply.Json));
    return 0;
}

static AdsMode ParseAdsMode(string? text) => (text ?? "ok").Trim().ToLowerInvariant() switch
{
    "ok" => AdsMode.Ok,
    "nofill" => AdsMode.NoFill,
    "fail" => AdsMode.Fail,
    "slow" => AdsMode.Slow,
    var other => throw new FormatException($"--ads must be ok, nofill, fail or slow, not '{other}'"),
};

static bool ParseSwitch(string name, string? text) => (text ?? "off").Trim().ToLowerInvariant() switch
{
    "on" or "true" or "1" => true,
    "off" or "false" or "0" => false,
    var other => throw new FormatException($"--{name} must be on or off, not '{other}'"),
};

static int Usage()
{
    Console.Error.WriteLine("""
        usage:
          Wrenmark.Server [serve] [--urls URL] [--public-url URL] [--data-dir DIR] [--lay-interval-seconds N] [--admin-token T]
                          [--store sqlite|postgres] [--database-url postgres://USER:PASSWORD@HOST:PORT/DB]
                          [--account-key PEM_FILE] [--account-session-minutes N]
                          [--trusted-proxies ADDRESS,...] [--ads ok|nofill|fail|slow] [--ad-seconds N]
                          [--request-log on|off]
          (every admin command takes --store and --database-url as well)
          Wrenmark.Server admin grant --data-dir DIR (--email E | --player-id N) [--coins N] [--eggs N]
          Wrenmark.Server admin add-chicken --data-dir DIR --name N --coin-price N --usd-price D --spawn-eggs N --color #RRGGBB [--ingame-id N] [--status N]
          Wrenmark.Server admin role EMAIL Admin|Moderator|Player|Trial --data-dir DIR
          Wrenmark.Server admin account-public-key --data-dir DIR [--account-key PEM_FILE]
          Wrenmark.Server admin start-action --data-dir DIR --title T [--descr D] [--minutes N] [--start UNIX_SECONDS]
          Wrenmark.Server admin payouts --data-dir DIR
          Wrenmark.Server admin settle-payout --data-dir DIR --id N
          Wrenmark.Server admin refuse-payout --data-dir DIR --id N
        """);
    return 2;
}

internal static class CommandLine
{
    /// <summary>Words before the options are the command; "--key value" and "--key=value" are settings.</summary>
    public static (List<string> Command, Dictionary<string, string> Settings) Parse(string[] args)
    {
        var command = new List<string>();
        var settings = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal))
            {
                command.Add(args[i]);
                continue;
            }
            var key = args[i][2..];
            var eq = key.IndexOf('=');
            if (eq >= 0)
                settings[key[..eq]] = key[(eq + 1)..];
            else if (i + 1 < args.Length)
                settings[key] = args[++i];
            else
                throw new FormatException($"--{key} needs a value");
        }
        return (command, settings);
    }
}
