/*
 * Maps the operator endpoints for grants, catalogue entries, payouts, timed actions and reopening
 * a daily gift. Each handler first awaits the shared token check, which also reads the form, then
 * passes parsed fields to a service and writes its result. Refusals are thrown as GameError and
 * turned into replies by the middleware in Pipeline.
 */
using Wrenmark.Server.Game;
using Wrenmark.Server.Security;
using Wrenmark.Server.Storage;

namespace Wrenmark.Server.Http;

/// <summary>Operator routes, open only to the administrator token from the settings; without one they do not exist.</summary>
internal static class AdminRoutes
{
    public static void Map(WebApplication app, GameContext game, AdminService admin, RewardService rewards, MoneyService money)
    {
        async Task<IFormCollection> Authorised(HttpContext ctx)
        {
            var configured = game.Options.AdminToken;
            // Tested before the caller's token, so a server with no token set answers 404 whatever
            // is sent.
            if (string.IsNullOrEmpty(configured))
                throw GameError.NotFound("Not found");
            var given = Pipeline.BearerToken(ctx);
            if (string.IsNullOrEmpty(given) || !Tokens.FixedTimeEquals(given, configured))
                throw GameError.Forbidden("Administrator token required");
            // The body is parsed after the token has matched, so a refused caller never reaches
            // form errors.
            return await Forms.ReadAsync(ctx);
        }

        // A missing or blank field gives null, but text that is not a whole number still throws a
        // 400 from Number.
        static long? Optional(IFormCollection form, string key) =>
            string.IsNullOrWhiteSpace(form.Text(key)) ? null : form.Number(key);

        app.MapPost("/api/setbonusAvaible", async ctx =>
        {
            var form = await Authorised(ctx);
            await rewards.ReopenDailyGiftAsync(form.Text("email"));
            await Reply.TextAsync(ctx, "true");
        });

        app.MapPost("/admin/grant", async ctx =>
        {
            var form = await Authorised(ctx);
            // Omitted amounts become 0, so a grant may name just coins or just eggs.
            await Reply.JsonAsync(ctx, await admin.GrantAsync(
                Optional(form, "player_id"), form.Text("email"), Optional(form, "coins") ?? 0, Optional(form, "eggs") ?? 0));
        });

        app.MapPost("/admin/chicken-types", async ctx =>
        {
            var form = await Authorised(ctx);
            await Reply.JsonAsync(ctx, await admin.AddChickenTypeAsync(ChickenTypeFrom(form)));
        });

        app.MapPost("/admin/payouts", async ctx =>
        {
            // Called for its check; the returned form is not needed here or in the two payout
            // routes below.
            await Authorised(ctx);
            await Reply.JsonAsync(ctx, await money.PendingPayoutsAsync());
        });

        app.MapPost("/admin/payouts/{id:long}/settle", async (HttpContext ctx, long id) =>
        {
            await Authorised(ctx);
            await Reply.JsonAsync(ctx, await money.SettlePayoutAsync(id, paid: true));
        });

        app.MapPost("/admin/payouts/{id:long}/refuse", async (HttpContext ctx, long id) =>
        {
            await Authorised(ctx);
            await Reply.JsonAsync(ctx, await money.SettlePayoutAsync(id, paid: false));
        });

        app.MapPost("/admin/actions", async ctx =>
        {
            var form = await Authorised(ctx);
            await Reply.JsonAsync(ctx, await admin.StartActionAsync(
                form.Text("title"), form.Text("descr"), Optional(form, "start_time"), Optional(form, "duration_seconds") ?? 0));
        });
    }

    /// <summary>
    /// Name, color, price, status and in-game id have different rules for absence: blank text
    /// becomes "", a blank status becomes 1, a blank in-game id becomes null, while coin_price and
    /// spawn_eggs must be whole numbers or the request fails with 400.
    /// </summary>
    private static ChickenTypeRow ChickenTypeFrom(IFormCollection form)
    {
        // A missing or unreadable price becomes -1 rather than 0, which keeps it distinct from a
        // price given as zero.
        var usd = decimal.TryParse(form.Text("usd_price"), System.Globalization.NumberStyles.Number,
            System.Globalization.CultureInfo.InvariantCulture, out var d) ? d : -1;
        return new ChickenTypeRow(0, form.Text("name")?.Trim() ?? "", form.Number("coin_price"), AdminService.Cents(usd),
            form.Int("spawn_eggs"), string.IsNullOrWhiteSpace(form.Text("ingame_id")) ? null : form.Int("ingame_id"),
            form.Text("color")?.Trim() ?? "", string.IsNullOrWhiteSpace(form.Text("status")) ? 1 : form.Int("status"));
    }
}
