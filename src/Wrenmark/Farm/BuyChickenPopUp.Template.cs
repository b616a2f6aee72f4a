using System.Numerics;
using Wrenmark.Engine;

namespace Wrenmark.Farm;

public sealed partial class BuyChickenPopUp
{
    public static readonly Template Template = new("BuyChickenPopUp", root =>
    {
        var (window, body) = WindowFrame.Build<BuyChickenPopUp>(root, PopUpType.BuyChicken, new Vector2(920, 1000), "BuyChicken.Title");
        window.Jacket = FarmWindowParts.Hen(body, new Vector2(0, 220), 240);
        (window.DefaultButton, window.Price) = FarmWindowParts.CoinButton(body, new Vector2(0, 10), window.OnGoldClick);
        WindowParts.Label(body, "Pay.Or", 38, new Vector2(800, 60), new Vector2(0, -130));
        FarmWindowParts.PaymentRow(body, -250, type => type switch
        {
            DepositTypes.Payeer => window.OnPayeerClick,
            DepositTypes.PerfectMoney => window.OnPMClick,
            _ => window.OnTestClick,
        });
    }, rect: true);
}
