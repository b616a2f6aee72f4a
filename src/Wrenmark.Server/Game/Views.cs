using System.Globalization;
using Wrenmark.Server.Storage;
using Wrenmark.Server.Wire;

namespace Wrenmark.Server.Game;

/// <summary>Turns stored rows into the records the client reads; derived numbers are computed for "now".</summary>
internal static class Views
{
    public static string Stamp(DateTimeOffset at) =>
        at.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    public static PlayerJson Player(GameContext game, PlayerRow p, DateTimeOffset now)
    {
        GameContext.RenewAdBonus(p, now);
        return new PlayerJson(
            p.Id, p.Email, p.GiftDay != GameContext.Today(now), p.IsFreeVersion, p.Eggs, p.Coins,
            p.AdBonusCounter, p.AdBonusRenewAt is { } renew ? Stamp(renew) : null, p.Incognito, p.PromoCode,
            Stamp(p.CreatedAt), Stamp(p.UpdatedAt), null, p.Avatar);
    }

    public static ChickenTypeJson ChickenType(ChickenTypeRow t) =>
        new(t.Id, t.Name, t.CoinPrice, t.UsdCents / 100m, t.SpawnEggs, t.IngameId, t.Color, t.Status, null);

    public static ChickenJson Chicken(GameContext game, PlacedChickenRow c, ChickenTypeRow t, DateTimeOffset now) =>
        new(c.Id, c.CellId, c.ChickenTypeId, game.EggsLaid(c, t, now), Stamp(c.CreatedAt), Stamp(c.UpdatedAt), ChickenType(t));

    public static CellJson Cell(CellRow c, ChickenJson? chicken) =>
        new(c.Id, c.PlayerId, c.PosX, c.PosY, Stamp(c.CreatedAt), Stamp(c.UpdatedAt), chicken);

    public static CellWithoutChickenJson CellOnly(CellRow c) =>
        new(c.Id, c.PlayerId, c.PosX, c.PosY, Stamp(c.CreatedAt), Stamp(c.UpdatedAt));

    public static ActionDetailJson Action(ActionRow a) =>
        new(a.Id.ToString(CultureInfo.InvariantCulture), a.Title, a.Descr,
            a.StartUnix.ToString(CultureInfo.InvariantCulture), a.EndUnix.ToString(CultureInfo.InvariantCulture),
            "1", Stamp(a.CreatedAt), Stamp(a.CreatedAt), null);
}
