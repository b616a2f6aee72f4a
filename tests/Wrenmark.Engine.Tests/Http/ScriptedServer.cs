/*
 * Runs a local web server for tests of HTTP code. The constructor starts it and learns its
 * address, and HandleAsync then takes each request: it buffers the body, parses form or multipart
 * content, logs the result and sends what Script returns. A test sets Script before it sends, then
 * reads Requests or Single. Disposing the object stops the server.
 */
using System.Collections.Concurrent;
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

namespace Wrenmark.Engine.Tests.Http;

/// <summary>
/// A real HTTP server on 127.0.0.1 with a free port that answers what the test scripts and keeps a
/// log of every request as it arrived (raw target, headers, form fields in order, multipart parts).
/// </summary>
public sealed class ScriptedServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    /// <summary>
    /// Requests may be handled on several threads while the test reads, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<RecordedRequest> _log = new();

    public ScriptedServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the real address is known only after the
        // start.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _app = builder.Build();
        _app.Run(HandleAsync);
        // A constructor cannot await, so it blocks until the server listens; only then can the
        // address be read below.
        _app.StartAsync().GetAwaiter().GetResult();
        var address = _app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        BaseUrl = address.TrimEnd('/');
    }

    /// <summary>"http://127.0.0.1:PORT", without a trailing slash.</summary>
    public string BaseUrl { get; }

    /// <summary>Chooses the reply for each request; by default 200 with an empty body.</summary>
    public Func<RecordedRequest, ScriptedReply> Script { get; set; } = _ => new ScriptedReply();

    /// <summary>
    /// A snapshot: requests that arrive later do not appear in a list already taken.
    /// </summary>
    public IReadOnlyList<RecordedRequest> Requests => _log.ToArray();

    public RecordedRequest Single() => Assert.Single(Requests);

    private async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        using var buffer = new MemoryStream();
        // The request stream can be read only once, while both the raw bytes and the parsed form
        // are wanted, so the parsers below work on this copy.
        await request.Body.CopyToAsync(buffer);
        var body = buffer.ToArray();

        // The raw target is used because Request.Path is already decoded. Repeated headers are
        // joined with commas into one string.
        var recorded = new RecordedRequest
        {
            Method = request.Method,
            RawTarget = context.Features.GetRequiredFeature<IHttpRequestFeature>().RawTarget,
            Headers = request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase),
            Body = body,
        };
        var contentType = request.ContentType ?? "";
        // A prefix test, since the type may carry parameters such as "; charset=utf-8".
        if (contentType.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
        {
            // Pairs are decoded and added in order, and repeats are kept: a=1&a=2 gives two
            // entries.
            using var reader = new FormReader(Encoding.UTF8.GetString(body));
            while (reader.ReadNextPair() is { } pair) recorded.Fields.Add(new(pair.Key, pair.Value));
        }
        else if (MediaTypeHeaderValue.TryParse(contentType, out var media) && media.MediaType.Equals("multipart/form-data", StringComparison.OrdinalIgnoreCase))
        {
            // The boundary may arrive in quotes, which are not part of the delimiter.
            var reader = new MultipartReader(HeaderUtilities.RemoveQuotes(media.Boundary).Value!, new MemoryStream(body));
            while (await reader.ReadNextSectionAsync() is { } section)
            {
                ContentDispositionHeaderValue.TryParse(section.ContentDisposition, out var disposition);
                using var data = new MemoryStream();
                await section.Body.CopyToAsync(data);
                // A part without a disposition gets an empty name; a null file name tells a plain
                // field from an upload.
                recorded.Parts.Add(new RecordedPart(
                    HeaderUtilities.RemoveQuotes(disposition?.Name ?? "").Value ?? "",
                    disposition?.FileName.HasValue == true ? HeaderUtilities.RemoveQuotes(disposition.FileName).Value : null,
                    section.ContentType,
                    data.ToArray()));
            }
        }
        // Logged before the script runs and the reply goes out, so a client that has its response
        // finds its request here.
        _log.Enqueue(recorded);

        var reply = Script(recorded);
        // Status and headers must be set before the first body write, which starts the response
        // and locks them.
        context.Response.StatusCode = reply.Status;
        foreach (var (name, value) in reply.Headers) context.Response.Headers[name] = value;
        // BodyBytes wins whenever it is set, even to an empty array; Body is the fallback, sent as
        // UTF-8.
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
    public Dictionary<string, string> Headers { get; init; } = new(StringComparer.OrdinalIgnoreCase);
    public byte[] Body { get; init; } = [];
    /// <summary>
    /// A list and not a dictionary, so that order and repeated names survive; it stays empty for
    /// other content types.
    /// </summary>
    public List<KeyValuePair<string, string>> Fields { get; } = new();
    public List<RecordedPart> Parts { get; } = new();

    /// <summary>
    /// Ignores case, as the dictionary's comparer does, and gives null for a header that was not
    /// sent.
    /// </summary>
    public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;
}

public sealed record RecordedPart(string Name, string? FileName, string? ContentType, byte[] Data)
{
    public string Text => Encoding.UTF8.GetString(Data);
}

public sealed record ScriptedReply(int Status = 200, string Body = "")
{
    /// <summary>
    /// For replies that are not UTF-8 text, such as binary data.
    /// </summary>
    public byte[]? BodyBytes { get; init; }
    public Dictionary<string, string> Headers { get; init; } = new();
}
