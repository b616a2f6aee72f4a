using Wrenmark.Server.Game;

namespace Wrenmark.Server.Http;

/// <summary>The ad network's routes: a creative of a kind, and the report that a rewarded one ran to its end.</summary>
internal static class AdRoutes
{
    /// <summary>How long the slow mode keeps a client waiting for its ad.</summary>
    public static readonly TimeSpan SlowDelay = TimeSpan.FromSeconds(6);

    public static void Map(RouteGroupBuilder me, GameContext game, AdService ads)
    {
        me.MapGet("/ads/{kind}", async (HttpContext ctx, string kind) =>
        {
            var player = ctx.Player();
            if (!AdService.Kinds.Contains(kind))
                throw GameError.NotFound("Unknown ad kind");
            switch (ads.Mode)
            {
                case AdsMode.NoFill:
                    ctx.Response.StatusCode = StatusCodes.Status204NoContent;
                    return;
                case AdsMode.Fail:
                    await Reply.ErrorAsync(ctx, new GameError(503, "The ad network is not answering"));
                    return;
                case AdsMode.Slow:
                    await Task.Delay(SlowDelay, game.Clock, ctx.RequestAborted);
                    break;
            }
            await Reply.JsonAsync(ctx, await ads.NextAsync(player, kind, ctx.Request.Query["lang"].ToString()));
        });

        me.MapPost("/ads/complete", async ctx =>
        {
            var player = ctx.Player();
            var form = await Forms.ReadAsync(ctx);
            await Reply.JsonAsync(ctx, await ads.CompleteAsync(player, form.Text("ticket")));
        });
    }
}
