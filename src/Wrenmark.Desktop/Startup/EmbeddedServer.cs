using Wrenmark.Engine.Platform;
using Wrenmark.Io;
using Wrenmark.Server;
using Wrenmark.Server.Game;

namespace Wrenmark.Desktop.Startup;

/// <summary>The reference servers (game, avatar, account) started inside the program when no --server-url points elsewhere.</summary>
internal sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly ReferenceServer _server;
    private readonly DataFolderLock _folder;

    private EmbeddedServer(ReferenceServer server, DataFolderLock folder)
    {
        _server = server;
        _folder = folder;
    }

    public string BaseUrl => _server.BaseUrl;

    public string AccountUrl => _server.AccountUrl;

    public string AccountCertificate => _server.AccountCertificate;

    public static async Task<EmbeddedServer> StartAsync(string dataDir, int? layIntervalSeconds, AdsMode? ads = null, int? adSeconds = null)
    {
        var settings = new ServerOptions
        {
            DataDir = Path.Combine(dataDir, "server"),
            Urls = "http://127.0.0.1:0",
        };
        if (layIntervalSeconds is { } lay) settings.LayIntervalSeconds = lay;
        if (ads is { } mode) settings.AdsMode = mode;
        if (adSeconds is { } length) settings.AdSeconds = length;
        // Held as a standalone server holds its folder, so neither starts on the other's.
        var folder = DataFolderLock.Take(settings.DataDir);
        ReferenceServer server;
        try
        {
            server = await ReferenceServer.StartAsync(settings);
        }
        catch
        {
            folder.Dispose();
            throw;
        }
        Log.Info($"Embedded game server at {server.BaseUrl}");
        var embedded = new EmbeddedServer(server, folder);
        embedded._warmUp = WarmUpAsync(server.BaseUrl);
        return embedded;
    }

    private Task _warmUp = Task.CompletedTask;

    // One read while the window opens compiles the request path on both ends, so the game's first
    // replies do not wait for it.
    private static async Task WarmUpAsync(string baseUrl)
    {
        try
        {
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            using var reply = await client.GetAsync(baseUrl.TrimEnd('/') + "/api/chickens");
            await reply.Content.ReadAsByteArrayAsync();
        }
        catch (Exception e)
        {
            // Only a head start is lost: the game's own requests report whatever is wrong.
            Log.Info($"The embedded server's warm-up read failed: {e.Message}");
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await _warmUp;
            await _server.StopAsync();
        }
        catch (Exception e)
        {
            Log.Warning($"Embedded server did not stop cleanly: {e.Message}");
        }
        finally
        {
            _folder.Dispose();
        }
    }
}
