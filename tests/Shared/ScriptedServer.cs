using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;

namespace Wrenmark.Testing;

/// <summary>
/// A real HTTP server on 127.0.0.1 with a free port that answers what the test scripts, per route or
/// by one function, and keeps a log of every request as it arrived (raw target, headers, form fields
/// in order, multipart parts). Unscripted routes answer 404 with an empty body.
/// </summary>
public sealed class ScriptedServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentQueue<RecordedRequest> _log = new();
    private readonly ConcurrentDictionary<string, Func<RecordedRequest, ScriptedReply>> _routes = new();

    public ScriptedServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _app = builder.Build();
        _app.Run(HandleAsync);
        _app.StartAsync().GetAwaiter().GetResult();
        var address = _app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        Origin = address.TrimEnd('/');
        Script = r => _routes.TryGetValue(r.Method + " " + r.Path, out var route) ? route(r) : new ScriptedReply(404);
    }

    /// <summary>"http://127.0.0.1:PORT", without a trailing slash.</summary>
    public string Origin { get; }

    /// <summary>"http://127.0.0.1:PORT/", with the trailing slash the game's settings carry.</summary>
    public string BaseUrl => Origin + "/";

    /// <summary>Chooses the reply for each request; by default the routes given to <see cref="On(string, string, Func{RecordedRequest, ScriptedReply})"/>.</summary>
    public Func<RecordedRequest, ScriptedReply> Script { get; set; }

    /// <summary>Answers requests whose path (without query) is <paramref name="path"/>, e.g. "//api/auth/incognito".</summary>
    public void On(string method, string path, Func<RecordedRequest, ScriptedReply> reply) => _routes[method + " " + path] = reply;

    public void On(string method, string path, int status, string body = "") => On(method, path, _ => new ScriptedReply(status, body));

    public IReadOnlyList<RecordedRequest> Requests => _log.ToArray();

    public IReadOnlyList<RecordedRequest> To(string path) => Requests.Where(r => r.Path == path).ToList();

    public RecordedRequest Single() => Assert.Single(Requests);

    /// <summary>A base URL on which nothing listens: requests to it fail without a reply.</summary>
    public static string ClosedPortUrl()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    private async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        using var buffer = new MemoryStream();
        await request.Body.CopyToAsync(buffer);
        var body = buffer.ToArray();

        var recorded = new RecordedRequest
        {
            Method = request.Method,
            RawTarget = context.Features.GetRequiredFeature<IHttpRequestFeature>().RawTarget,
            Headers = request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase),
            Body = body,
        };
        var contentType = request.ContentType ?? "";
        if (contentType.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
        {
            using var reader = new FormReader(Encoding.UTF8.GetString(body));
            while (reader.ReadNextPair() is { } pair) recorded.Fields.Add(new(pair.Key, pair.Value));
        }
        else if (MediaTypeHeaderValue.TryParse(contentType, out var media) && media.MediaType.Equals("multipart/form-data", StringComparison.OrdinalIgnoreCase))
        {
            var reader = new MultipartReader(HeaderUtilities.RemoveQuotes(media.Boundary).Value!, new MemoryStream(body));
            while (await reader.ReadNextSectionAsync() is { } section)
            {
                ContentDispositionHeaderValue.TryParse(section.ContentDisposition, out var disposition);
                using var data = new MemoryStream();
                await section.Body.CopyToAsync(data);
                recorded.Parts.Add(new RecordedPart(
                    HeaderUtilities.RemoveQuotes(disposition?.Name ?? "").Value ?? "",
                    disposition?.FileName.HasValue == true ? HeaderUtilities.RemoveQuotes(disposition.FileName).Value : null,
                    section.ContentType,
                    data.ToArray()));
            }
        }
        _log.Enqueue(recorded);

        var reply = Script(recorded);
        context.Response.StatusCode = reply.Status;
        foreach (var (name, value) in reply.Headers) context.Response.Headers[name] = value;
        if (reply.Writer is { } writer)
        {
            try { await writer(context.Response.Body, context.RequestAborted); }
            catch (OperationCanceledException) { }
            catch (IOException) { }
            return;
        }
        var bytes = reply.BodyBytes ?? Encoding.UTF8.GetBytes(reply.Body);
        if (bytes.Length > 0) await context.Response.Body.WriteAsync(bytes);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}

public sealed class RecordedRequest
{
    public string Method { get; init; } = "";
    /// <summary>Path and query exactly as they came on the request line.</summary>
    public string RawTarget { get; init; } = "";
    public string Path => RawTarget.Split('?')[0];
    public Dictionary<string, string> Headers { get; init; } = new(StringComparer.OrdinalIgnoreCase);
    public byte[] Body { get; init; } = [];
    public List<KeyValuePair<string, string>> Fields { get; } = new();
    public List<RecordedPart> Parts { get; } = new();

    public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;

    public string FieldList => string.Join("&", Fields.Select(f => f.Key + "=" + f.Value));
}

public sealed record RecordedPart(string Name, string? FileName, string? ContentType, byte[] Data)
{
    public string Text => Encoding.UTF8.GetString(Data);
}

public sealed record ScriptedReply(int Status = 200, string Body = "")
{
    public byte[]? BodyBytes { get; init; }

    /// <summary>Writes the body itself, e.g. a byte at a time or nothing at all; ends when the client goes.</summary>
    public Func<Stream, CancellationToken, Task>? Writer { get; init; }
    public Dictionary<string, string> Headers { get; init; } = new();
}
