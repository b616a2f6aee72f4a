using Wrenmark.Server.Security;
using Wrenmark.Server.Storage;
using Wrenmark.Server.Wire;

namespace Wrenmark.Server.Game;

/// <summary>
/// The ad network's server side: creatives for rewarded ads, interstitials and the banner, and the
/// record of which rewarded views ran to their end. The ad bonus takes only such a view, so calling the
/// bonus route alone earns nothing.
/// </summary>
internal sealed class AdService(GameContext game)
{
    public static readonly string[] Kinds = ["rewarded", "interstitial", "banner"];

    /// <summary>How long after its end a view may still be reported, and how long a completed one waits for its bonus.</summary>
    public static readonly TimeSpan ViewLifetime = TimeSpan.FromMinutes(30);

    /// <summary>A report may come this much before the ad's length, for the frame the client's clock is ahead.</summary>
    public static readonly TimeSpan EarlyTolerance = TimeSpan.FromSeconds(1);

    private sealed record Creative(string Id, string Sponsor, string Picture, string Color, string Accent,
        (string Headline, string Text) En, (string Headline, string Text) Ru);

    // House ads for the game's own features and a few made-up sponsors.
    private static readonly Creative[] Creatives =
    [
        new("house-hens", "Wrenmark", "hen", "#F3C969", "#B8562B",
            ("More hens, more eggs", "Every hen lays while you are away. Fill your empty cells!"),
            ("Больше кур — больше яиц", "Куры несутся, пока вас нет. Заполните пустые клетки!")),
        new("house-exchange", "Wrenmark", "converter", "#9ED36A", "#3E7A2A",
            ("Eggs into coins", "120 eggs make a coin at the exchange, any time."),
            ("Яйца в монеты", "120 яиц — одна монета. Обмен открыт всегда.")),
        new("house-gift", "Wrenmark", "gift", "#F7A8B8", "#A4325A",
            ("A gift every day", "Come back tomorrow: a new gift waits at midnight."),
            ("Подарок каждый день", "Возвращайтесь завтра: в полночь ждёт новый подарок.")),
        new("sponsor-hayloft", "Hayloft Feeds", "egg", "#FFE7A3", "#8A5A1C",
            ("Golden grain for golden yolks", "Hayloft Feeds: the breakfast of champion hens."),
            ("Золотое зерно — золотые желтки", "Корма «Сеновал»: завтрак кур-чемпионов.")),
        new("sponsor-coop", "Sunny Coop Co.", "build", "#A8D8F0", "#285A84",
            ("Coops that keep the rain out", "Sunny Coop Co. builds it; your hens love it."),
            ("Курятники без сквозняков", "«Солнечный курятник» строит — куры довольны.")),
        new("sponsor-bank", "Pebble Bank", "coin", "#D6C7F2", "#4B3A8C",
            ("Your coins, counted twice", "Pebble Bank: small savings, big smiles."),
            ("Ваши монеты под счётом", "Банк «Камешек»: маленькие сбережения, большие улыбки.")),
    ];

    private int _next;

    public AdsMode Mode => game.Options.AdsMode;

    /// <summary>The next creative in turn; a rewarded one carries a fresh ticket recorded for the player.</summary>
    public async Task<AdJson> NextAsync(PlayerRow player, string kind, string? language)
    {
        var creative = Creatives[(int)((uint)Interlocked.Increment(ref _next) % Creatives.Length)];
        var (headline, text) = language?.StartsWith("ru", StringComparison.OrdinalIgnoreCase) == true ? creative.Ru : creative.En;
        var seconds = kind == "banner" ? 0 : Math.Max(1, game.Options.AdSeconds);
        string? ticket = null;
        if (kind == "rewarded")
        {
            ticket = Tokens.New();
            var now = game.Now;
            await game.Store.WriteAsync(async s =>
            {
                await s.DeleteAdViewsBeforeAsync(player.Id, now - TimeSpan.FromDays(1));
                await s.InsertAdViewAsync(Tokens.HashOf(ticket), player.Id, seconds, now);
                return 0;
            });
        }
        return new AdJson(creative.Id, kind, creative.Sponsor, headline, text, creative.Picture, creative.Color, creative.Accent,
            seconds, ticket);
    }

    /// <summary>
    /// The client says a rewarded ad ran to its end. It counts once, only after the ad's length, and only
    /// while the player has bonuses left in this period that no other completed view has taken.
    /// </summary>
    public Task<AdCompleteJson> CompleteAsync(PlayerRow player, string? ticket)
    {
        if (string.IsNullOrEmpty(ticket) || ticket.Length > 128)
            throw GameError.NotFound("Unknown ad");
        var hash = Tokens.HashOf(ticket);
        var now = game.Now;
        return game.Store.WriteAsync(async s =>
        {
            var current = (await s.LockPlayerAsync(player.Id))!;
            var view = await s.GetAdViewAsync(hash);
            if (view is null || view.PlayerId != player.Id)
                throw GameError.NotFound("Unknown ad");
            if (view.CompletedAt is not null)
                return new AdCompleteJson(false);
            var end = view.IssuedAt + TimeSpan.FromSeconds(view.Seconds);
            if (now < end - EarlyTolerance)
                throw new GameError(409, "The ad has not played to its end");
            if (now > end + ViewLifetime)
                throw GameError.NotFound("The ad has expired");
            GameContext.RenewAdBonus(current, now);
            if (current.AdBonusCounter <= 0 || await s.CountOpenAdViewsAsync(player.Id, now - ViewLifetime) >= current.AdBonusCounter)
                return new AdCompleteJson(false);
            await s.CompleteAdViewAsync(hash, now);
            return new AdCompleteJson(true);
        });
    }
}

/// <summary>How the ad routes answer, so a client's waiting, no-fill and error paths can be seen.</summary>
public enum AdsMode
{
    Ok,
    /// <summary>No ad to show: 204.</summary>
    NoFill,
    /// <summary>The network is down: 503.</summary>
    Fail,
    /// <summary>Every ad after a few seconds' wait.</summary>
    Slow,
}
