using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http.Features;
using Wrenmark.Server.Game;
using Wrenmark.Server.Storage;

namespace Wrenmark.Server.Http;

/// <summary>The middleware in front of the routes, in the order it runs.</summary>
internal static partial class Pipeline
{
    private const long DefaultBodyLimit = 64 * 1024;
    private static readonly TimeSpan StoreRetry = TimeSpan.FromSeconds(10);

    public static void Use(WebApplication app, GameContext game)
    {
        var log = game.Loggers.CreateLogger("Wrenmark.Server.Requests");

        // Method, path, status and time only: headers, query and bodies may carry tokens or passwords.
        if (game.Options.RequestLog)
        {
            app.Use(async (ctx, next) =>
            {
                var started = Stopwatch.GetTimestamp();
                try
                {
                    await next(ctx);
                }
                finally
                {
                    log.LogInformation("{Method} {Path} -> {Status} in {Ms:0.0} ms", ctx.Request.Method, SafePath(ctx.Request.Path),
                        ctx.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                }
            });
        }

        app.Use(async (ctx, next) =>
        {
            try
            {
                await next(ctx);
            }
            catch (GameError error) when (!ctx.Response.HasStarted)
            {
                await Reply.ErrorAsync(ctx, error);
            }
            catch (StoreUnavailableException) when (!ctx.Response.HasStarted)
            {
                // Logged by the store once for the whole outage, not here for every request.
                await Reply.ErrorAsync(ctx, GameError.Unavailable("The game cannot reach its data right now, try again shortly", StoreRetry));
            }
            catch (BadHttpRequestException error) when (!ctx.Response.HasStarted)
            {
                await Reply.ErrorAsync(ctx, new GameError(error.StatusCode, error.StatusCode == 413
                    ? "Request body too large" : "Bad request"));
            }
            catch (Exception error) when (!ctx.Response.HasStarted && error is not OperationCanceledException)
            {
                log.LogError(error, "Failure in {Method} {Path}", ctx.Request.Method, SafePath(ctx.Request.Path));
                await Reply.ErrorAsync(ctx, new GameError(500, "Internal server error"));
            }
        });

        // The client reads server time from "date", so it follows the game clock, not the machine's.
        var date = new DateHeader(game.Clock);
        app.Use((ctx, next) =>
        {
            ctx.Response.Headers.Date = date.Now();
            return next(ctx);
        });

        // The client joins its base URL and several paths that begin with "/", giving "//api/...".
        app.Use((ctx, next) =>
        {
            var path = ctx.Request.Path.Value;
            if (path is not null && path.Contains("//", StringComparison.Ordinal))
                ctx.Request.Path = new PathString(Slashes().Replace(path, "/"));
            return next(ctx);
        });

        app.Use((ctx, next) =>
        {
            var limit = ctx.Features.Get<IHttpMaxRequestBodySizeFeature>();
            if (limit is { IsReadOnly: false })
                limit.MaxRequestBodySize = IsAvatarUpload(ctx.Request.Path) ? Avatars.MaxRequestBytes
                    : Portico.PorticoRoutes.IsScript(ctx.Request.Path) ? Portico.PorticoRoutes.MaxRequestBytes
                    : DefaultBodyLimit;
            return next(ctx);
        });

        app.UseRouting();
    }

    public static string? BearerToken(HttpContext ctx)
    {
        var header = ctx.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        return header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : null;
    }

    private static bool IsAvatarUpload(PathString path) =>
        path.Equals("/player/save-avatar", StringComparison.OrdinalIgnoreCase);

    /// <summary>Reset links and payment pages carry their key in the path; the log keeps only the route.</summary>
    private static string SafePath(PathString path)
    {
        var value = path.Value ?? "/";
        foreach (var prefix in (string[])["/reset/", "/pay/"])
            if (value.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
                return prefix + "…";
        return value;
    }

    /// <summary>The clock's time as a "date" header; the text is made once a second, not once a request.</summary>
    private sealed class DateHeader(TimeProvider clock)
    {
        private sealed record Text(long Second, string Value);

        private Text _last = new(long.MinValue, "");

        public string Now()
        {
            var now = clock.GetUtcNow();
            var second = now.ToUnixTimeSeconds();
            var last = _last;
            if (last.Second != second)
                _last = last = new Text(second, now.ToString("r", CultureInfo.InvariantCulture));
            return last.Value;
        }
    }

    [GeneratedRegex("/{2,}")]
    private static partial Regex Slashes();
}
