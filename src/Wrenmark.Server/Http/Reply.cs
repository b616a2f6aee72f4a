/*
 * Answers requests as JSON, plain text or HTML, setting status and headers before the body goes
 * out. JSON passes through a buffer and writer that each thread keeps between replies, and errors
 * take that same path with their own body and status. Headers are set here, so a caller must not
 * have started the response.
 */
using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Wrenmark.Server.Game;

namespace Wrenmark.Server.Http;

internal static class Reply
{
    public static readonly JsonSerializerOptions Json = new()
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        // Generated where listed, reflection for the rest.
        TypeInfoResolver = JsonTypeInfoResolver.Combine(Wire.WireJson.Default, new DefaultJsonTypeInfoResolver()),
    };

    // Each thread writes its replies into one buffer of its own, copied into the response before any await.
    [ThreadStatic] private static ArrayBufferWriter<byte>? t_body;
    [ThreadStatic] private static Utf8JsonWriter? t_writer;
    private const int KeptBufferBytes = 64 * 1024;

    public static async Task JsonAsync(HttpContext ctx, object value, int status = StatusCodes.Status200OK)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        var body = t_body ??= new ArrayBufferWriter<byte>(4096);
        var writer = t_writer ??= new Utf8JsonWriter(body);
        // Both are reset before use, not after, so a serialization that threw halfway cannot leak
        // its bytes or state into this thread's next reply.
        body.ResetWrittenCount();
        writer.Reset(body);
        // The runtime type is passed because the declared one is only object; value must not be
        // null.
        JsonSerializer.Serialize(writer, value, value.GetType(), Json);
        ctx.Response.ContentLength = body.WrittenCount;
        ctx.Response.BodyWriter.Write(body.WrittenSpan);
        // One large reply would otherwise pin its memory to the thread. The writer goes too, since
        // it still refers to the buffer.
        if (body.Capacity > KeptBufferBytes)
        {
            t_body = null;
            t_writer = null;
        }
        await ctx.Response.BodyWriter.FlushAsync();
    }

    public static Task ErrorAsync(HttpContext ctx, GameError error)
    {
        // Rounded up so a client does not return early: 1.2 seconds becomes "2".
        if (error.RetryAfter is { } wait)
            ctx.Response.Headers.RetryAfter = ((long)Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return JsonAsync(ctx, error.Body, error.Status);
    }

    public static Task TextAsync(HttpContext ctx, string text, int status = StatusCodes.Status200OK)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        return ctx.Response.WriteAsync(text);
    }

    public static Task HtmlAsync(HttpContext ctx, string html, int status = StatusCodes.Status200OK)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/html; charset=utf-8";
        // Inline styles and forms posting back to this origin work; scripts, images and other
        // loads are blocked.
        ctx.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'";
        return ctx.Response.WriteAsync(html);
    }
}
