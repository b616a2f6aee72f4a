using Wrenmark.Engine.Platform;
using Wrenmark.Server;
using Wrenmark.Server.Game;

namespace Wrenmark.Desktop.Startup;

/// <summary>The reference servers (game, avatar, account) started inside the program when no --server-url points elsewhere.</summary>
internal sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly ReferenceServer _server;

    private EmbeddedServer(ReferenceServer server) => _server = server;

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
        var server = await ReferenceServer.StartAsync(settings);
        Log.Info($"Embedded game server at {server.BaseUrl}");
        return new EmbeddedServer(server);
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await _server.StopAsync();
        }
        catch (Exception e)
        {
            Log.Warning($"Embedded server did not stop cleanly: {e.Message}");
        }
    }
}
