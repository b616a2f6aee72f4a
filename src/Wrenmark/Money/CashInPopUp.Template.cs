/*
 * Builds the coin shop window: a message, then one card per cash-in offer, each handed the window
 * so that its press can reach OnBuyButtonClick.
 */
using Wrenmark.Engine;

namespace Wrenmark.Money;

public sealed partial class CashInPopUp
{
    public static Template Template(Offers offers) => new("CashInPopUp", root =>
    {
        var (window, body) = WindowFrame.Stacked<CashInPopUp>(root, PopUpType.CashIn, 920, "CashIn.Title", gap: OfferCards.Pitch - OfferCards.Size.Y);
        WindowParts.Message(body, "CashIn.Message", 800);
        WindowParts.Gap(body, 8);
        OfferCards.Column<BuyCoinsButton>(body, offers.CashIn, card => card.CashInPopUp = window);
    }, rect: true);
}
