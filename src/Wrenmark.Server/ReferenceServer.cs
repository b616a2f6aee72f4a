using System.Net;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Logging;
using Wrenmark.Io;
using Wrenmark.Server.Game;
using Wrenmark.Server.Http;
using Wrenmark.Server.Portico;
using Wrenmark.Server.Storage;
using Wrenmark.Server.Storage.Postgres;
using Wrenmark.Server.Storage.Sqlite;

namespace Wrenmark.Server;

/// <summary>The game, avatar and account servers in one process, startable in-process by the desktop program or by the standalone command.</summary>
public sealed class ReferenceServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly IGameStore _store;
    private readonly PorticoKeys _accountKeys;
    private bool _stopped;

    private ReferenceServer(WebApplication app, IGameStore store, PorticoKeys accountKeys, string baseUrl)
    {
        _app = app;
        _store = store;
        _accountKeys = accountKeys;
        BaseUrl = baseUrl;
    }

    /// <summary>Where the server listens, e.g. "http://127.0.0.1:41234/"; always ends with "/".</summary>
    public string BaseUrl { get; }

    /// <summary>The account server's script, served by this same process.</summary>
    public string AccountUrl => BaseUrl + PorticoRoutes.Path.TrimStart('/');

    /// <summary>The account server's public key as clients read it: Base64 modulus, separator, Base64 exponent.</summary>
    public string AccountCertificate => _accountKeys.Certificate;

    internal GameContext Game { get; private set; } = null!;

    internal PorticoService Accounts { get; private set; } = null!;

    public static async Task<ReferenceServer> StartAsync(ServerOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (string.IsNullOrWhiteSpace(options.DataDir))
            throw new ArgumentException("DataDir is required.", nameof(options));
        if (!string.IsNullOrWhiteSpace(options.PublicUrl)
            && !(Uri.TryCreate(options.PublicUrl.Trim(), UriKind.Absolute, out var pub) && pub.Scheme is "http" or "https"))
            throw new ArgumentException("PublicUrl must be an absolute http or https address.", nameof(options));
        var proxies = options.TrustedProxies.Select(p => IPAddress.TryParse(p.Trim(), out var ip)
            ? ip : throw new ArgumentException($"'{p}' in TrustedProxies is not an IP address.", nameof(options))).ToList();
        if (options.PasswordIterations < 1 || options.LayIntervalSeconds < 1 || options.AccountSessionIdleMinutes < 1 || options.AdSeconds < 1)
            throw new ArgumentException(
                "PasswordIterations, LayIntervalSeconds, AccountSessionIdleMinutes and AdSeconds must be positive.", nameof(options));
        PrivateFiles.CreateDirectory(options.DataDir);

        // The database and the account key are opened (on a first start, made) while the host is built.
        var opening = Task.Run(() => OpenStoreAsync(options, ct), ct);
        var keying = Task.Run(() => OpenAccountKeys(options), ct);
        IGameStore? store = null;
        PorticoKeys? accountKeys = null;
        WebApplication? app = null;
        try
        {
            var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
            {
                ContentRootPath = Path.GetFullPath(options.DataDir),
            });
            builder.WebHost.UseKestrelCore().UseUrls(options.Urls).ConfigureKestrel(k =>
            {
                k.AddServerHeader = false;
                k.Limits.MaxRequestBodySize = Avatars.MaxRequestBytes;
                k.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
            });
            builder.Services.AddRoutingCore();
            // Hosting's own per-request records (a log scope and an activity for every request, its start and end)
            // cost more than the request; its failures are logged by Kestrel and by the pipeline.
            builder.Logging.AddFilter("Microsoft", LogLevel.Warning).AddFilter("Wrenmark", LogLevel.Information)
                .AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None)
                // A start that fails (its port taken) is thrown to the caller, who says so in its own words;
                // the host would first log it with its whole stack.
                .AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
            if (options.ConsoleLog)
                builder.Logging.AddSimpleConsole(c => c.SingleLine = true);
            if (options.ExtraLogger is { } extra)
                builder.Logging.AddProvider(extra);
            app = builder.Build();
            var loggers = app.Services.GetRequiredService<ILoggerFactory>();
            store = new WatchedStore(await opening, loggers.CreateLogger("Wrenmark.Server.Store"), options.Clock);
            accountKeys = await keying;
            var game = new GameContext(options, store, loggers);
            await NameEmailTwinsAsync(game);
            var accounts = new AccountService(game);
            var money = new MoneyService(game);
            var rewards = new RewardService(game);
            if (proxies.Count > 0)
            {
                var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor };
                // Out of the box loopback counts as a proxy; here only what the operator named does.
                forwarded.KnownIPNetworks.Clear();
                forwarded.KnownProxies.Clear();
                proxies.ForEach(forwarded.KnownProxies.Add);
                app.UseForwardedHeaders(forwarded);
            }
            Pipeline.Use(app, game);
            var (signedIn, me) = PlayerRoutes.Map(app, accounts);
            ApiRoutes.Map(app, signedIn, me, game, accounts, new FarmService(game), money, rewards, new Avatars(game), accountKeys);
            AdRoutes.Map(me, game, new AdService(game));
            PageRoutes.Map(app, accounts, money);
            AdminRoutes.Map(app, game, new AdminService(game), rewards, money);
            var portico = AccountService(game, accountKeys);
            PorticoRoutes.Map(app, accountKeys, portico, game.Loggers);
            await app.StartAsync(ct);

            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
                .Addresses.First();
            var server = new ReferenceServer(app, store, accountKeys, address.TrimEnd('/') + "/") { Game = game, Accounts = portico };
            game.PublicUrl = string.IsNullOrWhiteSpace(options.PublicUrl) ? server.BaseUrl : options.PublicUrl.Trim().TrimEnd('/') + "/";
            game.Loggers.CreateLogger("Wrenmark.Server").LogInformation("Serving at {BaseUrl}", server.BaseUrl);
            return server;
        }
        catch
        {
            // Whichever of the two opened while something else failed is closed as well; the failure
            // rethrown is the first one met.
            try { await Task.WhenAll(opening, keying); }
            catch (Exception) { }
            store ??= opening.IsCompletedSuccessfully ? opening.Result : null;
            accountKeys ??= keying.IsCompletedSuccessfully ? keying.Result : null;
            // A start that fails (the port taken, say) still built the host: its services and loggers go too.
            if (app is not null) await app.DisposeAsync();
            accountKeys?.Dispose();
            store?.Dispose();
            throw;
        }
    }

    internal static async Task<IGameStore> OpenStoreAsync(ServerOptions options, CancellationToken ct = default)
    {
        PrivateFiles.CreateDirectory(options.DataDir);
        if (options.Store == StoreKind.Postgres)
            return await PostgresGameStore.OpenAsync(options.DatabaseUrl ?? "", ct);
        // Password and token hashes live here; SQLite gives its -wal and -shm files the same mode.
        var path = Path.Combine(options.DataDir, "wrenmark.db");
        foreach (var file in (string[])[path, path + "-wal", path + "-shm"])
            if (file == path || File.Exists(file))
                PrivateFiles.Restrict(file);
        return new SqliteGameStore(path);
    }

    /// <summary>
    /// Players whose e-mails differ only in letter case (an older PostgreSQL database could hold them) are
    /// kept as they are; the operator is told at every start which of them signing in reaches.
    /// </summary>
    private static async Task NameEmailTwinsAsync(GameContext game)
    {
        var twins = await game.Store.ReadAsync(s => s.ListEmailTwinsAsync());
        var log = game.Loggers.CreateLogger("Wrenmark.Server");
        foreach (var group in twins.GroupBy(t => t.Email.ToLowerInvariant()))
        {
            var reached = group.FirstOrDefault(t => t.Email == group.Key, group.First()).Id;
            log.LogWarning(
                "Players {Ids} have e-mail addresses that differ only in letter case; signing in and the chat reach player {Reached}, " +
                "the one written in lower case or else the oldest", string.Join(", ", group.Select(t => t.Id)), reached);
        }
    }

    internal static PorticoKeys OpenAccountKeys(ServerOptions options) =>
        PorticoKeys.LoadOrCreate(string.IsNullOrWhiteSpace(options.AccountKeyFile)
            ? Path.Combine(options.DataDir, PorticoKeys.FileName)
            : options.AccountKeyFile);

    internal static PorticoService AccountService(GameContext game, PorticoKeys keys) =>
        new(game, new PorticoSessions(game.Store, game.Clock, TimeSpan.FromMinutes(game.Options.AccountSessionIdleMinutes),
            keys.DeriveStoreKey("account sessions")));

    public async Task StopAsync()
    {
        if (_stopped)
            return;
        _stopped = true;
        await _app.StopAsync();
        await _app.DisposeAsync();
        _accountKeys.Dispose();
        _store.Dispose();
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
