/*
 * Shapes players, chickens, cells and timed actions for the client, with times passed through
 * Stamp so that they share one format. Records nest from the inside out: Chicken embeds its
 * ChickenType, and Cell takes a finished chicken or null. Nothing is stored here, but Player may
 * change the row it is given.
 */
using System.Globalization;
using Wrenmark.Server.Storage;
using Wrenmark.Server.Wire;

namespace Wrenmark.Server.Game;

/// <summary>Turns stored rows into the records the client reads; derived numbers are computed for "now".</summary>
internal static class Views
{
    /// <summary>"yyyy-MM-ddTHH:mm:ss.fffZ" in UTC; built from the sortable form, which is much cheaper than a custom pattern.</summary>
    public static string Stamp(DateTimeOffset at) =>
        string.Create(24, at.UtcDateTime, static (text, t) =>
        {
            // The "s" form fills the first 19 characters, down to whole seconds; the five
            // assignments below complete the 24.
            t.TryFormat(text, out _, "s", CultureInfo.InvariantCulture);
            var ms = t.Millisecond;
            text[19] = '.';
            // Writes three digits with leading zeros: 47 ms gives 0, 4 and 7.
            text[20] = (char)('0' + ms / 100);
            text[21] = (char)('0' + ms / 10 % 10);
            text[22] = (char)('0' + ms % 10);
            text[23] = 'Z';
        });

    public static PlayerJson Player(GameContext game, PlayerRow p, DateTimeOffset now)
    {
        // Changes p in memory only, so the client sees an up-to-date counter without a write.
        GameContext.RenewAdBonus(p, now);
        // The gift flag is true while today's gift is untaken. The closing sum is the amount
        // WithdrawAsync would allow.
        return new PlayerJson(
            p.Id, p.Email, p.GiftDay != GameContext.Today(now), p.IsFreeVersion, p.Eggs, p.Coins,
            p.AdBonusCounter, p.AdBonusRenewAt is { } renew ? Stamp(renew) : null, p.Incognito, p.PromoCode,
            Stamp(p.CreatedAt), Stamp(p.UpdatedAt), null, p.Avatar, p.EarnedCoins + p.BoughtCoins);
    }

    public static ChickenTypeJson ChickenType(ChickenTypeRow t) =>
        new(t.Id, t.Name, t.CoinPrice, t.UsdCents / 100m, t.SpawnEggs, t.IngameId, t.Color, t.Status, null);

    public static ChickenJson Chicken(GameContext game, PlacedChickenRow c, ChickenTypeRow t, DateTimeOffset now) =>
        new(c.Id, c.CellId, c.ChickenTypeId, game.EggsLaid(c, t, now), Stamp(c.CreatedAt), Stamp(c.UpdatedAt), ChickenType(t));

    public static CellJson Cell(CellRow c, ChickenJson? chicken) =>
        new(c.Id, c.PlayerId, c.PosX, c.PosY, Stamp(c.CreatedAt), Stamp(c.UpdatedAt), chicken);

    public static CellWithoutChickenJson CellOnly(CellRow c) =>
        new(c.Id, c.PlayerId, c.PosX, c.PosY, Stamp(c.CreatedAt), Stamp(c.UpdatedAt));

    /// <summary>
    /// Ids and Unix times go out as strings, and both stamps carry CreatedAt.
    /// </summary>
    public static ActionDetailJson Action(ActionRow a) =>
        new(a.Id.ToString(CultureInfo.InvariantCulture), a.Title, a.Descr,
            a.StartUnix.ToString(CultureInfo.InvariantCulture), a.EndUnix.ToString(CultureInfo.InvariantCulture),
            "1", Stamp(a.CreatedAt), Stamp(a.CreatedAt), null);
}
