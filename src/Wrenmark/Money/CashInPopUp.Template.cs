using System.Numerics;
using Wrenmark.Engine;

namespace Wrenmark.Money;

public sealed partial class CashInPopUp
{
    public static Template Template(Offers offers) => new("CashInPopUp", root =>
    {
        var height = 360 + Math.Max(1, offers.CashIn.Count) * OfferCards.Pitch;
        var (window, body) = WindowFrame.Build<CashInPopUp>(root, PopUpType.CashIn, new Vector2(920, height), "CashIn.Title");
        WindowParts.Message(body, "CashIn.Message", new Vector2(0, height / 2 - 200), new Vector2(800, 150));
        OfferCards.Column<BuyCoinsButton>(body, offers.CashIn, height / 2 - 370, card => card.CashInPopUp = window);
    }, rect: true);
}
