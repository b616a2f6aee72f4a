using Microsoft.Extensions.Time.Testing;
using Wrenmark.Server;

namespace Wrenmark.Tests;

/// <summary>The reference server on a fake clock, in a data folder of its own that goes with the test.</summary>
public abstract class ReferenceServerTest(string dataPrefix) : IAsyncLifetime
{
    protected FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 3, 1, 9, 0, 0, TimeSpan.Zero));
    protected string ServerData { get; } = Path.Combine(Path.GetTempPath(), dataPrefix + Guid.NewGuid().ToString("N"));
    protected ReferenceServer Reference { get; private set; } = null!;

    /// <summary>What a test class sets beyond the data folder, the clock and cheap password hashing.</summary>
    protected virtual void Configure(ServerOptions options) { }

    public async Task InitializeAsync()
    {
        var options = new ServerOptions { DataDir = ServerData, Clock = Clock, PasswordIterations = 1000 };
        Configure(options);
        Reference = await ReferenceServer.StartAsync(options);
    }

    public virtual async Task DisposeAsync()
    {
        if (Reference is not null) await Reference.DisposeAsync();
        try { Directory.Delete(ServerData, recursive: true); }
        catch (IOException) { }
    }
}
