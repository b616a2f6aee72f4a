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

    public static Task JsonAsync(HttpContext ctx, object value, int status = StatusCodes.Status200OK)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        var body = JsonSerializer.SerializeToUtf8Bytes(value, value.GetType(), Json);
        ctx.Response.ContentLength = body.Length;
        return ctx.Response.Body.WriteAsync(body).AsTask();
    }

    public static Task ErrorAsync(HttpContext ctx, GameError error) => JsonAsync(ctx, error.Body, error.Status);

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
        ctx.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'";
        return ctx.Response.WriteAsync(html);
    }
}
