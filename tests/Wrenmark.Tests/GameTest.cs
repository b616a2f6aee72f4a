namespace Wrenmark.Tests;

/// <summary>A scripted game server and the main scene against it; the device's guest login is refused with a 500 unless a test scripts it.</summary>
public abstract class GameTest : IAsyncLifetime
{
    protected readonly ScriptedServer Server = new();
    private TestHost? _host;

    protected GameTest()
    {
        Server.On("POST", "//api/auth/incognito", 500);
        Server.On("GET", "//api/chickens", 200, Bodies.ChickenTypes);
        Server.On("GET", "/api/get-time", 200);
        Server.On("GET", "/api/get-time-to", 200, "{\"time\":3600}");
        Server.On("GET", "//api/get-action", 200, "{\"count\":\"0\"}");
        Server.On("GET", "/api/me/cells", 200, Bodies.EmptyField);
    }

    protected TestHost Host => _host ?? throw new InvalidOperationException("Call StartGame first");

    /// <summary>Builds the scene (after <paramref name="seed"/> has prepared the settings store) and runs its first frame.</summary>
    protected TestHost StartGame(string? serverUrl = null, string deviceId = "device-a", Action? seed = null)
    {
        _host = new TestHost(serverUrl ?? Server.BaseUrl, deviceId);
        seed?.Invoke();
        _host.Start();
        _host.Frames();
        return _host;
    }

    /// <summary>Requests that arrived after <paramref name="mark"/> requests had.</summary>
    protected IReadOnlyList<RecordedRequest> Since(int mark) => Server.Requests.Skip(mark).ToList();

    /// <summary>Checks the first request after <paramref name="mark"/> as it went on the wire.</summary>
    protected void AssertFirstSentSince(int mark, string method, string target, string? authorization, string fields)
    {
        var sent = Since(mark).First();
        Assert.Equal(method, sent.Method);
        Assert.Equal(target, sent.RawTarget);
        Assert.Equal(authorization, sent.Header("authorization"));
        Assert.Equal(fields, sent.FieldList);
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        _host?.Dispose();
        await Server.DisposeAsync();
    }
}
