using System.Text.Json;
using System.Text.Json.Serialization;
using Wrenmark.Server.Game;

namespace Wrenmark.Server.Http;

internal static class Reply
{
    public static readonly JsonSerializerOptions Json = new()
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public static Task JsonAsync(HttpContext ctx, object value, int status = StatusCodes.Status200OK)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        return ctx.Response.WriteAsync(JsonSerializer.Serialize(value, value.GetType(), Json));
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
