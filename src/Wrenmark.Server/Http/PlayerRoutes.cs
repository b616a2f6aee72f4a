using Wrenmark.Server.Game;
using Wrenmark.Server.Storage;

namespace Wrenmark.Server.Http;

/// <summary>
/// The routes that act for a signed-in player. One filter on their group resolves the bearer token's
/// player before any of them runs, or answers 401; the handlers read the player it found.
/// </summary>
internal static class PlayerRoutes
{
    private const string PlayerKey = "wrenmark.player";

    /// <summary>The signed-in routes, and within them "api/me", where every path, known or not, needs a valid token.</summary>
    public static (RouteGroupBuilder SignedIn, RouteGroupBuilder Me) Map(WebApplication app, AccountService accounts)
    {
        var signedIn = app.MapGroup("");
        signedIn.AddEndpointFilter(async (context, next) =>
        {
            var ctx = context.HttpContext;
            ctx.Items[PlayerKey] = await accounts.AuthenticateAsync(Pipeline.BearerToken(ctx)) ?? throw GameError.Unauthorized();
            return await next(context);
        });
        var me = signedIn.MapGroup("/api/me");
        // A path no route knows is refused like the others first, and only then found missing.
        me.MapFallback("{*path}", ctx =>
        {
            ctx.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });
        return (signedIn, me);
    }

    /// <summary>The player the group's filter resolved for this request.</summary>
    public static PlayerRow Player(this HttpContext ctx) =>
        ctx.Items.TryGetValue(PlayerKey, out var player) && player is PlayerRow row
            ? row
            : throw new InvalidOperationException("Only a route in the signed-in group has a player.");
}
