using System.Net;
using System.Text;
using System.Text.Json.Serialization.Metadata;
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Hosting;

namespace Wrenmark.Engine.Http;

/// <summary>
/// One HTTP exchange. It runs on the thread pool; its outcome is handed to the main thread through the
/// runtime's queue, so <see cref="IsDone"/> and the reply change only between frame callbacks there.
/// Failures never throw: they end as <see cref="WebRequestResult.ConnectionError"/> with an error text.
/// Every exchange, body included, ends within <see cref="Timeout"/>, and a reply body larger than
/// <see cref="MaxReplyBytes"/> is not read on: both count as network errors.
/// </summary>
public sealed class WebRequest : IYieldInstruction, IDisposable, IThreadPoolWorkItem
{
    // The time-out is ours, per request and over the whole body; the client's own would stop at the headers.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        UseCookies = false,
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.All,
    }) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    /// <summary>The program's settings for requests, one set per runtime.</summary>
    private sealed class Defaults
    {
        public TimeSpan Timeout = TimeSpan.FromSeconds(30);
        public long MaxReplyBytes = 8 * 1024 * 1024;
    }

    private static readonly Defaults Unhosted = new();

    private static Defaults CurrentDefaults => Runtime.CurrentOrNull?.Item<Defaults>() ?? Unhosted;

    /// <summary>The time-out of requests made from now on (a setting of the program).</summary>
    public static TimeSpan DefaultTimeout
    {
        get => CurrentDefaults.Timeout;
        set => CurrentDefaults.Timeout = value;
    }

    /// <summary>The largest reply body of requests made from now on (a setting of the program).</summary>
    public static long DefaultMaxReplyBytes
    {
        get => CurrentDefaults.MaxReplyBytes;
        set => CurrentDefaults.MaxReplyBytes = value;
    }

    private static readonly Dictionary<string, string> NoHeaders = new(StringComparer.OrdinalIgnoreCase);

    private readonly List<(string Name, string Value)> _headers = new();
    private readonly Form? _form;
    private readonly MultipartForm? _multipart;
    private readonly CancellationTokenSource _cancel = new();
    private Dictionary<string, string> _responseHeaders = NoHeaders;
    private JsonTypeInfo? _parseAs;
    private volatile bool _done;
    private bool _sent;

    private WebRequest(string url, string method, Form? form = null, MultipartForm? multipart = null)
    {
        Url = url ?? "";
        Method = method;
        _form = form;
        _multipart = multipart;
    }

    public static WebRequest Get(string url) => new(url, "GET");
    public static WebRequest Post(string url, Form form) => new(url, "POST", form: form ?? new Form());
    public static WebRequest Post(string url, MultipartForm form) => new(url, "POST", multipart: form ?? new MultipartForm());

    public string Url { get; }
    public string Method { get; }

    /// <summary>From sending to the last byte of the body; set before <see cref="Send"/>.</summary>
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>Set before <see cref="Send"/>; a larger reply ends as a network error.</summary>
    public long MaxReplyBytes { get; set; } = DefaultMaxReplyBytes;

    public bool IsDone => _done;
    public long ResponseCode { get; private set; }
    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;
    public string? Error { get; private set; }
    public byte[] Bytes { get; private set; } = [];

    /// <summary>The body as UTF-8 text, decoded on the worker that read it.</summary>
    public string Text { get; private set; } = "";

    /// <summary>
    /// What a successful reply's body was read as on the worker (see <see cref="ParseAs"/>), or null: not asked
    /// for, no success, or a body that is not that record.
    /// </summary>
    public object? Parsed { get; private set; }

    /// <summary>The record <see cref="Parsed"/> was asked to be read as, if any.</summary>
    public JsonTypeInfo? ParsedAs => _parseAs;

    /// <summary>
    /// Reads a successful reply's body as <paramref name="type"/> on the worker that received it, so the frame
    /// that hands the reply over only applies it. Set before <see cref="Send"/>.
    /// </summary>
    public WebRequest ParseAs(JsonTypeInfo type)
    {
        _parseAs = type;
        return this;
    }

    public bool KeepWaiting => !IsDone;

    public void SetRequestHeader(string name, string value)
    {
        if (string.IsNullOrEmpty(name)) return;
        for (var i = _headers.Count - 1; i >= 0; i--)
            if (string.Equals(_headers[i].Name, name, StringComparison.OrdinalIgnoreCase)) _headers.RemoveAt(i);
        _headers.Add((name, value ?? ""));
    }

    public string? GetResponseHeader(string name) =>
        name is not null && _responseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Starts the exchange once; later calls return the same request.</summary>
    public WebRequest Send()
    {
        if (_sent) return this;
        _sent = true;
        _runtime = Runtime.HasCurrent ? Runtime.Current : null;
        _runtime?.Work.Begin();
        // Queued as itself: the frame that sends allocates no task or closure for it. The exchange needs
        // nothing of the sender's context; the runtime it reports to is kept here.
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        return this;
    }

    private Runtime? _runtime;

    void IThreadPoolWorkItem.Execute() => _ = ExchangeAndHandOverAsync();

    private async Task ExchangeAndHandOverAsync()
    {
        var runtime = _runtime;
        Outcome outcome;
        try { outcome = await ExchangeAsync(runtime?.Clock ?? TimeProvider.System); }
        catch (Exception e) { outcome = Outcome.Failed(0, e.Message); }
        try
        {
            if (runtime is null) Apply(outcome);
            else runtime.MainThread.Post(() => Apply(outcome));
        }
        finally { runtime?.Work.End(); }
    }

    public void Dispose()
    {
        if (!_cancel.IsCancellationRequested) _cancel.Cancel();
        _cancel.Dispose();
    }

    /// <param name="clock">The game's clock, which the time-out follows (tests step it).</param>
    private async Task<Outcome> ExchangeAsync(TimeProvider clock)
    {
        if (!TryBuildUri(Url, out var uri, out var problem)) return Outcome.Failed(0, problem);

        using var request = new HttpRequestMessage(new HttpMethod(Method), uri);
        if (_form is not null) request.Content = _form.ToContent();
        else if (_multipart is not null) request.Content = _multipart.ToContent();
        foreach (var (name, value) in _headers)
        {
            if (request.Headers.TryAddWithoutValidation(name, value)) continue;
            if (request.Content is null) continue;
            request.Content.Headers.Remove(name);
            request.Content.Headers.TryAddWithoutValidation(name, value);
        }

        CancellationToken aborted;
        try { aborted = _cancel.Token; }
        catch (ObjectDisposedException) { return Outcome.Failed(0, "Request aborted"); }
        using var timer = Timeout > TimeSpan.Zero && Timeout != System.Threading.Timeout.InfiniteTimeSpan
            ? new CancellationTokenSource(Timeout, clock)
            : new CancellationTokenSource();
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(aborted, timer.Token);
        var token = deadline.Token;

        HttpResponseMessage response;
        try { response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token); }
        catch (OperationCanceledException) when (aborted.IsCancellationRequested) { return Outcome.Failed(0, "Request aborted"); }
        catch (OperationCanceledException) { return Outcome.Failed(0, "Request timeout"); }
        catch (HttpRequestException e) { return Outcome.Failed(0, e.Message); }

        using (response)
        {
            var code = (long)(int)response.StatusCode;
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in response.Headers) headers[h.Key] = string.Join(", ", h.Value);
            foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
            byte[] body;
            try { body = await ReadBodyAsync(response.Content, token); }
            catch (OperationCanceledException) when (aborted.IsCancellationRequested) { return Outcome.Failed(code, "Request aborted") with { Headers = headers }; }
            catch (OperationCanceledException) { return Outcome.Failed(code, "Request timeout") with { Headers = headers }; }
            catch (Exception e) { return Outcome.Failed(code, e.Message) with { Headers = headers }; }

            var error = code >= 400 ? $"HTTP/{response.Version.Major}.{response.Version.Minor} {code} {response.ReasonPhrase ?? ReasonFor(code)}".TrimEnd() : null;
            var text = DecodeText(body);
            var parsed = code < 400 && _parseAs is { } type ? Json.TryParse(text, type) : null;
            return new Outcome(code >= 400 ? WebRequestResult.ProtocolError : WebRequestResult.Success, code, error, body, headers) { Text = text, Parsed = parsed };
        }
    }

    /// <summary>The body up to <see cref="MaxReplyBytes"/>; a longer one is refused as soon as it is known to be.</summary>
    private async Task<byte[]> ReadBodyAsync(HttpContent content, CancellationToken token)
    {
        var limit = MaxReplyBytes;
        if (content.Headers.ContentLength is { } declared && declared > limit) throw new ReplyTooLarge(limit);
        await using var stream = await content.ReadAsStreamAsync(token);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token)) > 0)
        {
            if (buffer.Length + read > limit) throw new ReplyTooLarge(limit);
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private sealed class ReplyTooLarge(long limit) : Exception($"Reply larger than {limit} bytes");

    private void Apply(Outcome o)
    {
        ResponseCode = o.Code;
        Result = o.Result;
        Error = o.Error;
        Bytes = o.Body;
        Text = o.Text;
        Parsed = o.Parsed;
        _responseHeaders = o.Headers;
        _done = true;
    }

    private static string DecodeText(byte[] body)
    {
        if (body.Length == 0) return "";
        var span = body.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>
    /// Builds a URI that keeps the path and query exactly as written (System.Uri would otherwise drop
    /// dot segments and re-escape); only characters that cannot travel raw are percent-encoded.
    /// </summary>
    internal static bool TryBuildUri(string url, out Uri uri, out string problem)
    {
        uri = null!;
        problem = "";
        var escaped = EscapeUnsafe(url.Trim());
        if (!Uri.TryCreate(escaped, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true }, out var parsed)
            || !parsed.IsAbsoluteUri)
        {
            problem = $"Malformed URL: {url}";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            problem = $"Unsupported protocol: {parsed.Scheme}";
            return false;
        }
        uri = parsed;
        return true;
    }

    private static string EscapeUnsafe(string url)
    {
        var fragment = url.IndexOf('#');
        if (fragment >= 0) url = url[..fragment]; // never sent
        StringBuilder? sb = null;
        for (var i = 0; i < url.Length; i++)
        {
            var c = url[i];
            var safe = c > 0x20 && c < 0x7F && c is not ('"' or '<' or '>' or '\\' or '^' or '`' or '{' or '|' or '}');
            if (safe) { sb?.Append(c); continue; }
            sb ??= new StringBuilder(url, 0, i, url.Length + 16);
            var len = char.IsSurrogatePair(url, i) ? 2 : 1;
            foreach (var b in Encoding.UTF8.GetBytes(url.Substring(i, len))) sb.Append('%').Append(b.ToString("X2"));
            i += len - 1;
        }
        return sb?.ToString() ?? url;
    }

    private static string ReasonFor(long code) =>
        Enum.IsDefined(typeof(HttpStatusCode), (int)code) ? ((HttpStatusCode)(int)code).ToString() : "";

    private sealed record Outcome(WebRequestResult Result, long Code, string? Error, byte[] Body, Dictionary<string, string> Headers)
    {
        public string Text { get; init; } = "";
        public object? Parsed { get; init; }

        public static Outcome Failed(long code, string error) =>
            new(WebRequestResult.ConnectionError, code, error, [], new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase));
    }
}
