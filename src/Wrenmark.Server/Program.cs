/*
 * Maps the command line and environment to ServerOptions, hands them to Serve or Admin, and turns
 * the failures they are expected to throw into a message on standard error and an exit code. Both
 * paths work from the same options, so an admin command reaches a server's data only when given
 * the same store and folder settings. Exceptions not listed in the catches end the process
 * unhandled.
 */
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
ServerCommandLine.Parsed parsed;
try
{
    parsed = ServerCommandLine.Parse(args, Environment.GetEnvironmentVariables());
}
catch (ServerCommandLine.UsageError error)
{
    return UsageError(error.Message);
}
// Answered before any option is built, so asking for help opens no folder, key or database.
if (parsed.Help)
{
    Console.WriteLine(ServerCommandLine.Usage());
    return 0;
}
var (command, settings) = (parsed.Command, parsed.Settings);
// Null when the setting is absent, so the ifs below leave the value that ServerOptions starts
// with.
int? Count(string key) => settings.TryGetValue(key, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : null;
// Store becomes PostgreSQL for "postgres" or "postgresql" in any case, and SQLite for anything
// else or nothing. The proxy list drops blanks and trims: "a, ,b" gives "a" and "b".
var options = new ServerOptions
{
    DataDir = settings.GetValueOrDefault("data-dir") ?? "wrenmark-data",
    Urls = settings.GetValueOrDefault("urls") ?? "http://127.0.0.1:5080",
    PublicUrl = settings.GetValueOrDefault("public-url"),
    AdminToken = settings.GetValueOrDefault("admin-token"),
    DatabaseUrl = settings.GetValueOrDefault("database-url"),
    TrustedProxies = (settings.GetValueOrDefault("trusted-proxies") ?? "")
        .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
    AccountKeyFile = settings.GetValueOrDefault("account-key"),
    Store = settings.GetValueOrDefault("store")?.ToLowerInvariant() is "postgres" or "postgresql" ? StoreKind.Postgres : StoreKind.Sqlite,
    RequestLog = settings.GetValueOrDefault("request-log")?.ToLowerInvariant() is "on" or "true" or "1",
    AdsMode = ParseAdsMode(settings.GetValueOrDefault("ads")),
    ConsoleLog = true,
};
if (Count("lay-interval-seconds") is { } interval)
    options.LayIntervalSeconds = interval;
if (Count("ad-seconds") is { } adSeconds)
    options.AdSeconds = adSeconds;
if (Count("account-session-minutes") is { } idle)
    options.AccountSessionIdleMinutes = idle;

// Catches are tried from the top, so the specific ones must stay above the filtered one: an
// exception that matches both keeps its own message and exit code.
try
{
    // Admin gets the words after the first, so its command[0] is the admin command's own name,
    // such as "grant".
    return command[0] == "serve" ? await Serve(options) : await Admin(options, command.Skip(1).ToList(), settings);
}
catch (ServerCommandLine.UsageError error)
{
    return UsageError(error.Message);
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
catch (Wrenmark.Io.DataFolderInUseException error)
{
    Console.Error.WriteLine(error.Message);
    return ServerCommandLine.ExitDataFolderInUse;
}
catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException
                                  or System.Security.Cryptography.CryptographicException or InvalidOperationException)
{
    // A port already taken, a data folder or key file the server may not use, a key that is no key.
    Console.Error.WriteLine($"Wrenmark.Server: {error.Message}");
    return 1;
}

static int UsageError(string message)
{
    Console.Error.WriteLine($"Wrenmark.Server: {message}; --help lists the options.");
    return ServerCommandLine.ExitUsage;
}

// Runs until a signal arrives. The declarations are disposed in reverse order, so the folder is
// let go only after the server is disposed; moving the lock below the server would open the store
// before the folder is held.
static async Task<int> Serve(ServerOptions options)
{
    // Two servers on one SQLite folder would share its file, outbox and key unknowingly. Instances on
    // PostgreSQL may share a folder (its outbox), so only the SQLite store holds it.
    using var folder = options.Store == StoreKind.Sqlite ? Wrenmark.Io.DataFolderLock.Take(options.DataDir) : null;
    await using var server = await ReferenceServer.StartAsync(options);
    var data = options.Store == StoreKind.Postgres
        ? $"PostgreSQL store, files in {Path.GetFullPath(options.DataDir)}"
        : $"data in {Path.GetFullPath(options.DataDir)}";
    Console.WriteLine($"Wrenmark server at {server.BaseUrl} ({data}); Ctrl+C stops it.");
    // Without asynchronous continuations, TrySetResult could run the rest of this method,
    // StopAsync included, inside the signal handler.
    var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    void OnSignal(PosixSignalContext signal)
    {
        // Cancels the signal's default action, which would end the process before the server is
        // stopped.
        signal.Cancel = true;
        // A second signal during the stop finds the result already set; TrySetResult ignores that
        // where SetResult would throw.
        stop.TrySetResult();
    }
    using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
    using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
    await stop.Task;
    await server.StopAsync();
    return 0;
}

// Runs one command and returns its exit code. Results go to standard output, as JSON except for
// the key and role commands.
static async Task<int> Admin(ServerOptions options, List<string> command, Dictionary<string, string> s)
{
    // Handled before the store is opened, so printing the key needs no database.
    if (command[0] == "account-public-key")
    {
        using var keys = ReferenceServer.OpenAccountKeys(options);
        Console.WriteLine(keys.Certificate);
        return 0;
    }
    var role = PorticoRole.Player;
    // Checked before the store is opened, so a mistyped role is reported as a usage error without
    // touching the data. For other commands the role keeps its first value and is not used.
    if (command[0] == "role" && !PorticoService.TryParseRole(command[2], out role))
        throw new ServerCommandLine.UsageError($"'{command[2]}' is not a role: Admin, Moderator, Player or Trial");
    using var store = await ReferenceServer.OpenStoreAsync(options);
    // The null logger keeps the services' log lines out of the output.
    var game = new GameContext(options, store, NullLoggerFactory.Instance);
    var admin = new AdminService(game);
    var money = new MoneyService(game);
    if (command[0] == "role")
    {
        using var keys = ReferenceServer.OpenAccountKeys(options);
        var found = await ReferenceServer.AccountService(game, keys).SetRoleByMailAsync(command[1], role);
        Console.WriteLine(found ? $"{command[1]} is now {role}." : $"No account has the mail {command[1]}.");
        // An unknown mail exits with 1, so a script can tell it from a changed role.
        return found ? 0 : 1;
    }
    long? Number(string key) => s.TryGetValue(key, out var v) ? long.Parse(v, CultureInfo.InvariantCulture) : null;
    // The usage error goes up to the catch around Admin, which prints it and returns ExitUsage.
    string Need(string key) => s.TryGetValue(key, out var v) ? v : throw new ServerCommandLine.UsageError($"admin {command[0]} needs --{key}");

    // Only the chosen arm is evaluated, so Need asks just for that command's settings. Omitted
    // numbers get a default here, except ingame-id, start and player-id, which stay null. Minutes
    // are passed on as seconds: 90 becomes 5400, and none given means 3600. The two payout
    // commands differ only in the paid flag.
    object result = command[0] switch
    {
        "grant" => await admin.GrantAsync(Number("player-id"), s.GetValueOrDefault("email"), Number("coins") ?? 0, Number("eggs") ?? 0),
        "add-chicken" => await admin.AddChickenTypeAsync(new ChickenTypeRow(0, Need("name"), Number("coin-price") ?? 0,
            AdminService.Cents(decimal.Parse(Need("usd-price"), CultureInfo.InvariantCulture)), (int)(Number("spawn-eggs") ?? 1),
            (int?)Number("ingame-id"), Need("color"), (int)(Number("status") ?? 1))),
        "start-action" => await admin.StartActionAsync(Need("title"), s.GetValueOrDefault("descr"), Number("start"),
            (Number("minutes") ?? 60) * 60),
        "payouts" => await money.PendingPayoutsAsync(),
        "settle-payout" => await money.SettlePayoutAsync(long.Parse(Need("id"), CultureInfo.InvariantCulture), paid: true),
        "refuse-payout" => await money.SettlePayoutAsync(long.Parse(Need("id"), CultureInfo.InvariantCulture), paid: false),
        var other => throw new ServerCommandLine.UsageError($"unknown admin command '{other}'"),
    };
    // The arms return different types held as object, so the runtime type is passed for the
    // serializer to write the actual members.
    Console.WriteLine(JsonSerializer.Serialize(result, result.GetType(), Reply.Json));
    return 0;
}

// Ignores case, and both a missing and an unknown text give Ok rather than an error.
static AdsMode ParseAdsMode(string? text) => (text ?? "ok").ToLowerInvariant() switch
{
    "nofill" => AdsMode.NoFill,
    "fail" => AdsMode.Fail,
    "slow" => AdsMode.Slow,
    _ => AdsMode.Ok,
};
