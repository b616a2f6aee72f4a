/*
 * Connects the client's URLs to the account, farm, money, reward and avatar services: handlers
 * read the form or route values, call a service and write the result through Reply. Routes on `me`
 * and `signedIn` take the player from ctx.Player(), so they depend on the group having identified
 * the caller; those on `app` do without it. Refusals mostly leave a handler as a thrown GameError.
 */
using Wrenmark.Server.Game;
using Wrenmark.Server.Wire;

namespace Wrenmark.Server.Http;

/// <summary>The game routes the client calls; paths and form fields are the client's.</summary>
internal static class ApiRoutes
{
    public static void Map(WebApplication app, RouteGroupBuilder signedIn, RouteGroupBuilder me, GameContext game, AccountService accounts,
        FarmService farm, MoneyService money, RewardService rewards, Avatars avatars, Portico.PorticoKeys accountKeys)
    {
        // Requests whose connection has no IP address all share the value "unknown".
        string Address(HttpContext ctx) => ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown";

        app.MapPost("/api/auth/sign_in", async ctx =>
        {
            var form = await Forms.ReadAsync(ctx);
            await Reply.JsonAsync(ctx, await accounts.SignInAsync(form.Text("email"), form.Text("password"), Address(ctx)));
        });

        // The fields are passed on as raw text, null when absent, so judging them is left to
        // SignUpAsync.
        app.MapPost("/api/auth/sign_up", async ctx =>
        {
            var form = await Forms.ReadAsync(ctx);
            await Reply.JsonAsync(ctx, await accounts.SignUpAsync(
                form.Text("email"), form.Text("password"), form.Text("isFreeVersion"), form.Text("device_id"), Address(ctx)));
        });

        app.MapPost("/api/auth/incognito", async ctx =>
        {
            var form = await Forms.ReadAsync(ctx);
            await Reply.JsonAsync(ctx, await accounts.DeviceLoginAsync(form.Text("device_id")));
        });

        // The answer is the same fixed text whenever ForgotAsync returns, so it says nothing about
        // what was done for that email.
        app.MapPost("/api/auth/forgot", async ctx =>
        {
            var form = await Forms.ReadAsync(ctx);
            await accounts.ForgotAsync(form.Text("email"), Address(ctx), game.PublicUrl);
            await Reply.TextAsync(ctx, "successfully");
        });

        me.MapGet("", async ctx =>
            await Reply.JsonAsync(ctx, new SignInJson(null, Views.Player(game, ctx.Player(), game.Now))));

        // The group's filter has checked the token: a game that trusts this server with it takes the chat's key from it.
        var accountKey = new AccountKeyJson(accountKeys.Certificate, "");
        // The certificate is read once, when the routes are mapped. The address is filled in on a
        // copy for each request, so the shared record stays unchanged. PublicUrl ends with a
        // slash, hence the trimmed path.
        me.MapGet("/account-key", async ctx =>
            await Reply.JsonAsync(ctx, accountKey with { AccountUrl = game.PublicUrl + Portico.PorticoRoutes.Path.TrimStart('/') }));

        // The field checks its token inside its own store unit, so it is outside the group's filter, which would look it up first.
        app.MapGet("/api/me/cells", async ctx =>
            await Reply.JsonAsync(ctx, await farm.FieldAsync(Pipeline.BearerToken(ctx)) ?? throw GameError.Unauthorized()));

        me.MapPost("/cells", async ctx =>
        {
            var player = ctx.Player();
            var form = await Forms.ReadAsync(ctx);
            // A missing or non-numeric coordinate is refused with a 400 and does not default to 0.
            int x = form.Int("pos_x"), y = form.Int("pos_y");
            // The presence of the field, not its value, selects a real-money purchase. An unknown
            // system is therefore refused and never falls back to spending coins.
            if (form.ContainsKey("payment_system"))
                await Reply.JsonAsync(ctx, await money.BuyCellAsync(player, x, y, form.Text("payment_system"), game.PublicUrl));
            else
                await Reply.JsonAsync(ctx, await farm.BuyCellForCoinsAsync(player, x, y));
        });

        // The long constraint keeps a non-numeric id from matching the route, so the handler sees
        // only parsed numbers.
        me.MapPost("/cells/{id:long}/free", async (HttpContext ctx, long id) =>
            await Reply.JsonAsync(ctx, await farm.FreeAsync(ctx.Player(), id)));

        app.MapGet("/api/chickens", async ctx => await Reply.JsonAsync(ctx, await farm.ChickenTypesAsync()));

        me.MapPost("/chickens", async ctx =>
        {
            var player = ctx.Player();
            var form = await Forms.ReadAsync(ctx);
            // Here chicken_id is the id of a catalogue type, not of a chicken already placed on
            // the field.
            long type = form.Number("chicken_id"), cell = form.Number("cell_id");
            // As with cells, the field's presence alone decides between an invoice and paying with
            // coins.
            if (form.ContainsKey("payment_system"))
                await Reply.JsonAsync(ctx, await money.BuyChickenAsync(player, type, cell, form.Text("payment_system"), game.PublicUrl));
            else
                await Reply.JsonAsync(ctx, await farm.PlaceForCoinsAsync(player, type, cell));
        });

        me.MapPost("/chickens/{id:long}/harvest", async (HttpContext ctx, long id) =>
            await Reply.JsonAsync(ctx, await farm.HarvestAsync(ctx.Player(), id)));

        // Number accepts a leading minus, so zero and negative amounts reach ConvertAsync.
        me.MapPost("/convert", async ctx =>
        {
            var player = ctx.Player();
            var form = await Forms.ReadAsync(ctx);
            await Reply.JsonAsync(ctx, await farm.ConvertAsync(player, form.Number("coins")));
        });

        // Text that is not a whole number fails in the form reader with a 400; a whole number
        // outside 1 to 1,000,000 is refused by BuyCoinsAsync.
        me.MapPost("/deposit_coins", async ctx =>
        {
            var player = ctx.Player();
            var form = await Forms.ReadAsync(ctx);
            await Reply.JsonAsync(ctx, await money.BuyCoinsAsync(player, form.Number("coins"), form.Text("payment_system"), game.PublicUrl));
        });

        // Coins go on as text, unlike in the deposit route, so that a malformed amount comes back
        // as a "failed" record with BAD_AMOUNT and not as a 400 from Number.
        me.MapPost("/withdraw_coins", async ctx =>
        {
            var player = ctx.Player();
            var form = await Forms.ReadAsync(ctx);
            await Reply.JsonAsync(ctx, await money.WithdrawAsync(
                player, form.Text("coins"), form.Text("payment_system"), form.Text("payment_account")));
        });

        me.MapPost("/take_ad_bonus", async ctx => await Reply.JsonAsync(ctx, await rewards.TakeAdBonusAsync(ctx.Player())));

        me.MapGet("/subscribers", async ctx => await Reply.JsonAsync(ctx, await rewards.SubscribersAsync(ctx.Player())));

        // SubscribeAsync returns no data and throws its refusals, so reaching the reply means that
        // the subscription was stored.
        me.MapPost("/subscribe", async ctx =>
        {
            var player = ctx.Player();
            var form = await Forms.ReadAsync(ctx);
            await rewards.SubscribeAsync(player, form.Text("promo_code"));
            await Reply.JsonAsync(ctx, new { statusCode = 200, message = "Subscribed" });
        });

        signedIn.MapPost("/api/players/set-bonus-100", async ctx =>
        {
            var taken = await rewards.TakeDailyGiftAsync(ctx.Player());
            // Written as literals because bool.ToString() would give "True" and "False". A gift
            // already taken today is a normal "false", not an error status.
            await Reply.TextAsync(ctx, taken ? "true" : "false");
        });

        app.MapGet("/api/get-time", async ctx => await Reply.JsonAsync(ctx, new TimeJson(game.Now.ToUnixTimeSeconds())));

        // Uses the same record as get-time, but holds a number of seconds left, not a point in
        // time.
        app.MapGet("/api/get-time-to", async ctx => await Reply.JsonAsync(ctx, new TimeJson(GameContext.SecondsToNextGiftDay(game.Now))));

        app.MapGet("/api/get-action", async ctx => await Reply.JsonAsync(ctx, await rewards.CurrentActionAsync()));

        signedIn.MapPost("/player/save-avatar", async ctx =>
        {
            var player = ctx.Player();
            var form = await Forms.ReadAsync(ctx);
            // Compared as text with the signed-in player's id, so a missing field or "007" for
            // player 7 is refused with a 403.
            if (form.Text("player_id")?.Trim() != player.Id.ToString(System.Globalization.CultureInfo.InvariantCulture))
                throw GameError.Forbidden("player_id is not the signed-in player");
            var file = form.Files.GetFile("file") ?? throw GameError.BadRequest("file is missing");
            // Forms.Limits bounds the request as a whole; this bounds the picture itself, before
            // it is copied into memory.
            if (file.Length > Avatars.MaxImageBytes)
                throw new GameError(413, "The picture must be at most 2 MiB");
            using var buffer = new MemoryStream();
            await file.CopyToAsync(buffer, ctx.RequestAborted);
            var name = await avatars.SaveAsync(player, buffer.ToArray(), ctx.RequestAborted);
            // The address leads to the avatar route below, so the two paths must change together.
            await Reply.JsonAsync(ctx, new AvatarJson($"{game.PublicUrl}m/avatars/{name}"));
        });

        // Needs no token, so a picture can be loaded by its address alone.
        app.MapGet("/m/avatars/{name}", async (HttpContext ctx, string name) =>
        {
            var picture = await avatars.ReadAsync(name);
            if (picture is null)
            {
                await Reply.ErrorAsync(ctx, GameError.NotFound("Avatar not found"));
                return;
            }
            ctx.Response.ContentType = Avatars.ContentType(name);
            ctx.Response.ContentLength = picture.Length;
            // 86400 seconds is one day. Browsers and shared caches may keep the picture that long,
            // so new content under the same name could go unseen until then.
            ctx.Response.Headers.CacheControl = "public, max-age=86400";
            await ctx.Response.Body.WriteAsync(picture, ctx.RequestAborted);
        });
    }
}
