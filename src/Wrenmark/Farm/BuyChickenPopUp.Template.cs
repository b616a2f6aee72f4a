/*
 * Builds the buy-chicken window from top to bottom, wiring its coin and payment buttons to the
 * handlers in the class's other part.
 */
using System.Numerics;
using Wrenmark.Engine;

namespace Wrenmark.Farm;

public sealed partial class BuyChickenPopUp
{
    public static readonly Template Template = new("BuyChickenPopUp", root =>
    {
        var (window, body) = WindowFrame.Stacked<BuyChickenPopUp>(root, PopUpType.BuyChicken, 920, "BuyChicken.Title");
        // Kept because Show tints it to the chosen type.
        window.Jacket = FarmWindowParts.Hen(body, 240);
        (window.DefaultButton, window.Price) = FarmWindowParts.CoinButton(body, Vector2.Zero, window.OnGoldClick);
        WindowParts.Label(body, "Pay.Or", 38, new Vector2(800, 50));
        // Types without their own arm pay as DepositTypes.Test, through OnTestClick.
        FarmWindowParts.PaymentRow(body, type => type switch
        {
            DepositTypes.Payeer => window.OnPayeerClick,
            DepositTypes.PerfectMoney => window.OnPMClick,
            _ => window.OnTestClick,
        });
    }, rect: true);
}
