using Microsoft.Extensions.Logging;

namespace Wrenmark.Server;

public sealed class ServerOptions
{
    /// <summary>Folder for the SQLite file, outbox/ and avatars/.</summary>
    public string DataDir { get; set; } = "wrenmark-data";

    public StoreKind Store { get; set; } = StoreKind.Sqlite;

    /// <summary>Where the PostgreSQL store is: a postgres:// URL or a connection string. Unused by SQLite.</summary>
    public string? DatabaseUrl { get; set; }

    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>
    /// Where players reach this server, for the links it hands out (reset mails, payment pages,
    /// avatars); by default the address it listens on. Never taken from a request's Host header.
    /// </summary>
    public string? PublicUrl { get; set; }

    /// <summary>
    /// Addresses of the reverse proxies in front of this server. Only a request from one of them has its
    /// player's address read from X-Forwarded-For (for the per-address sign-in limits); anyone else could forge it.
    /// </summary>
    public IReadOnlyList<string> TrustedProxies { get; set; } = [];

    public TimeProvider Clock { get; set; } = TimeProvider.System;

    public int LayIntervalSeconds { get; set; } = 300;

    /// <summary>Bearer token of the operator; when empty the admin routes answer 404.</summary>
    public string? AdminToken { get; set; }

    public int PasswordIterations { get; set; } = 100_000;

    /// <summary>How the ad routes answer: ads, no fill, errors, or ads after a wait.</summary>
    public Game.AdsMode AdsMode { get; set; } = Game.AdsMode.Ok;

    /// <summary>Length of a rewarded ad or an interstitial; a rewarded view counts only after it.</summary>
    public int AdSeconds { get; set; } = 15;

    /// <summary>The account server's RSA private key (PEM); made at first start. Empty: account-key.pem in the data folder.</summary>
    public string? AccountKeyFile { get; set; }

    /// <summary>How long an account-server session lives without a request.</summary>
    public int AccountSessionIdleMinutes { get; set; } = 30;

    /// <summary>
    /// One log line per request (method, path, status, time), at information level. Off by default: at a
    /// game's request rates the line costs more than the request.
    /// </summary>
    public bool RequestLog { get; set; }

    // Lets tests read every log line the server writes.
    internal ILoggerProvider? ExtraLogger { get; set; }

    // The standalone program logs to the console; an embedding host keeps its own output clean.
    internal bool ConsoleLog { get; set; }
}

public enum StoreKind
{
    /// <summary>One file in the data folder; nothing to install.</summary>
    Sqlite,

    /// <summary>A PostgreSQL database that several server instances may share.</summary>
    Postgres,
}
