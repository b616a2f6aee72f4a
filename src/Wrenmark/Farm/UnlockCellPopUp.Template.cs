using System.Globalization;
using System.Numerics;
using Wrenmark.Engine;

namespace Wrenmark.Farm;

public sealed partial class UnlockCellPopUp
{
    public static readonly Template Template = new("UnlockCellPopUp", root =>
    {
        var (window, body) = WindowFrame.Build<UnlockCellPopUp>(root, PopUpType.UnlockCell, new Vector2(920, 1060), "UnlockCell.Title");
        WindowParts.Icon(body, "Cell", GameArt.CellLocked, new Vector2(0, 250), new Vector2(200, 200)).PreserveAspect = false;
        WindowParts.Icon(body, "Padlock", GameArt.Padlock, new Vector2(0, 254), new Vector2(86, 100));
        WindowParts.Label(body, "UnlockCell.Message", 38, new Vector2(800, 100), new Vector2(0, 90));
        var (gold, price) = FarmWindowParts.CoinButton(body, new Vector2(0, -40), window.OnGoldClick);
        price.Value = CellPrice.ToString(CultureInfo.InvariantCulture);
        window.DefaultButton = gold;
        window.PriceButton = gold.Transform;
        WindowParts.Label(body, "Pay.Or", 38, new Vector2(800, 60), new Vector2(0, -170));
        FarmWindowParts.PaymentRow(body, -290, type => type switch
        {
            DepositTypes.Payeer => window.OnPayeerClick,
            DepositTypes.PerfectMoney => window.OnPMClick,
            _ => window.OnTestClick,
        });
    }, rect: true);
}
