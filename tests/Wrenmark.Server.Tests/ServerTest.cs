using System.Collections.Concurrent;
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Wrenmark.Server.Tests;

/// <summary>
/// Each test gets its own server on 127.0.0.1 with a fresh data folder, a fresh database in the store
/// the test class names, and a fake clock, and talks to it over real HTTP, the way the client does.
/// A test class runs for both stores through two nested classes:
/// <c>public sealed class OnSqlite() : MyTests(StoreKind.Sqlite);</c> and the same for Postgres.
/// </summary>
public abstract class ServerTest(StoreKind store) : IAsyncLifetime
{
    protected const string AdminToken = "test-operator-token";
    protected const string Password = "correct horse";

    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "wrenmark-test-" + Guid.NewGuid().ToString("N"));
    private int _devices;

    protected FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2030, 3, 10, 10, 0, 0, TimeSpan.Zero));
    protected CapturedLog Log { get; } = new();
    protected ReferenceServer Server { get; private set; } = null!;
    protected HttpClient Http { get; } = new();
    protected string DataDir => _dataDir;
    protected virtual string? ConfiguredAdminToken => AdminToken;
    protected TimeSpan LayInterval => TimeSpan.FromSeconds(60);
    protected virtual string? PublicUrl => null;
    protected virtual IReadOnlyList<string> TrustedProxies => [];
    protected StoreKind Store => store;

    /// <summary>The PostgreSQL database of this test; null on SQLite.</summary>
    protected string? DatabaseUrl { get; private set; }

    public async Task InitializeAsync()
    {
        if (store == StoreKind.Postgres)
        {
            DatabaseUrl = await (await PostgresClusterTests.GetOrSkipAsync()).CreateDatabaseAsync();
        }
        await BeforeStartAsync();
        Server = await ReferenceServer.StartAsync(Options());
    }

    /// <summary>Runs on the empty data folder and database, before the server first opens them.</summary>
    protected virtual Task BeforeStartAsync() => Task.CompletedTask;

    /// <summary>The settings of this test's server: the same folder, store and database each time.</summary>
    protected ServerOptions Options() => new()
    {
        DataDir = _dataDir,
        Store = store,
        DatabaseUrl = DatabaseUrl,
        Clock = Clock,
        LayIntervalSeconds = (int)LayInterval.TotalSeconds,
        AdminToken = ConfiguredAdminToken,
        PasswordIterations = 1000,
        ExtraLogger = Log,
        RequestLog = true,
        PublicUrl = PublicUrl,
        TrustedProxies = TrustedProxies,
    };

    /// <summary>A sign-in attempt for an unknown e-mail, as a proxy would pass it on for <paramref name="forwardedFor"/>.</summary>
    protected async Task<HttpStatusCode> SignInVia(string forwardedFor, string email)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Url("api/auth/sign_in"))
        {
            Content = new FormUrlEncodedContent([new("email", email), new("password", "guess")]),
        };
        request.Headers.TryAddWithoutValidation("x-forwarded-for", forwardedFor);
        using var reply = await Http.SendAsync(request);
        return reply.StatusCode;
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        if (Server is not null)
            await Server.StopAsync();
        if (DatabaseUrl is not null)
            await (await PostgresCluster.GetAsync()).DropDatabaseAsync(DatabaseUrl);
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Base URL and path joined as plain text, as the client does ("//api/..." included).</summary>
    protected Uri Url(string path) => new(Server.BaseUrl + path);

    protected async Task<Response> Send(HttpMethod method, string path, string? token, HttpContent? content = null, bool bearer = true)
    {
        using var request = new HttpRequestMessage(method, Url(path)) { Content = content };
        if (bearer)
            request.Headers.TryAddWithoutValidation("authorization", "Bearer " + token);
        using var reply = await Http.SendAsync(request);
        return new Response(reply.StatusCode, await reply.Content.ReadAsStringAsync(), reply.Headers.Date,
            reply.Content.Headers.ContentType?.MediaType, reply.Headers.RetryAfter?.Delta);
    }

    protected Task<Response> Get(string path, string? token = null) => Send(HttpMethod.Get, path, token);

    protected Task<Response> Post(string path, string? token, params (string Key, string Value)[] fields) =>
        Send(HttpMethod.Post, path, token,
            new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value))));

    protected async Task<JsonNode> Ok(Task<Response> call)
    {
        var response = await call;
        Assert.True(response.Status == HttpStatusCode.OK, $"{(int)response.Status}: {response.Body}");
        return JsonNode.Parse(response.Body)!;
    }

    protected async Task<(string Token, JsonNode Player)> Guest(string? device = null)
    {
        device ??= "device-" + Interlocked.Increment(ref _devices);
        var reply = await Ok(Post("/api/auth/incognito", null, ("device_id", device)));
        return ((string)reply["token"]!, reply["player"]!);
    }

    protected async Task<(string Token, JsonNode Player)> Registered(string? email = null, string? device = null)
    {
        email ??= $"player{Interlocked.Increment(ref _devices)}@example.com";
        var fields = new List<(string, string)> { ("email", email), ("password", Password), ("isFreeVersion", "true") };
        if (device is not null)
            fields.Add(("device_id", device));
        var reply = await Ok(Post("api/auth/sign_up", null, [.. fields]));
        return ((string)reply["token"]!, reply["player"]!);
    }

    protected async Task<JsonNode> Me(string token) => (await Ok(Get("api/me", token)))["player"]!;

    protected Task<JsonNode> Grant(long playerId, long coins = 0, long eggs = 0) =>
        Ok(Post("admin/grant", AdminToken, ("player_id", playerId.ToString()), ("coins", coins.ToString()), ("eggs", eggs.ToString())));

    /// <summary>Sets the coin balance exactly, through the operator route.</summary>
    protected async Task SetCoins(string token, long coins)
    {
        var me = await Me(token);
        await Grant((long)me["id"]!, coins - (long)me["balance_coins"]!);
    }

    /// <summary>Coins earned by play, which may be withdrawn: eggs from the operator, converted by the player.</summary>
    protected async Task Earn(string token, long coins)
    {
        await Grant((long)(await Me(token))["id"]!, eggs: coins * 120);
        await Ok(Post("api/me/convert", token, ("coins", $"{coins}")));
    }

    protected async Task<JsonArray> Field(string token) => (await Ok(Get("api/me/cells", token))).AsArray();

    protected sealed record Response(HttpStatusCode Status, string Body, DateTimeOffset? Date, string? MediaType, TimeSpan? RetryAfter = null)
    {
        public JsonNode Json => JsonNode.Parse(Body)!;
    }

    protected sealed class CapturedLog : ILoggerProvider
    {
        public ConcurrentQueue<string> Lines { get; } = new();

        public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

        public void Dispose()
        {
        }

        private sealed class Logger(CapturedLog sink, string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => true;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
                Func<TState, Exception?, string> formatter) =>
                sink.Lines.Enqueue($"{category}: {formatter(state, exception)} {exception}");
        }
    }
}
