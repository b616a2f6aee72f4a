using Wrenmark.Engine.Media;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Farm;

/// <summary>Pays for a chicken being placed on a cell, with coins or through a payment system.</summary>
public sealed partial class BuyChickenPopUp : PopUpBase
{
    public ChickenTypeResponse? _chickenType;
    public Cell? _cell;

    /// <summary>The hen's jacket, in the colour of the type being paid for.</summary>
    public Image? Jacket;

    /// <summary>The coin price on the coin button.</summary>
    public Text? Price;

    public override void Init(object? args)
    {
        base.Init(args);
        if (args is ChickenOnCell chickenOnCell)
        {
            _chickenType = chickenOnCell.Chicken;
            _cell = chickenOnCell.Cell;
        }
    }

    public override void Show()
    {
        base.Show();
        if (_chickenType is null) return;
        if (Jacket is not null) Jacket.Color = ChickenTypeResponse.TintOf(_chickenType);
        if (Price is not null) Price.Value = Formats.Number(_chickenType.coin_price);
    }

    public void OnGoldClick()
    {
        // Opened without a chicken and cell, there is nothing to buy.
        if (_chickenType is null || _cell is null)
        {
            Hide();
            return;
        }
        if ((GameManager.Instance?.Coins ?? 0) < _chickenType.coin_price)
        {
            PopUpManager.Instance?.ShowNoCoins();
            return;
        }
        _cell.PlaceChicken(_chickenType);
        Hide();
    }

    public void OnPayeerClick() => PayWith(DepositTypes.Payeer);

    public void OnPMClick() => PayWith(DepositTypes.PerfectMoney);

    public void OnTestClick() => PayWith(DepositTypes.Test);

    private void PayWith(DepositTypes type)
    {
        if (_chickenType is not null && _cell is not null)
            ServerManager.Instance?.PlaceChickenWithMoney(_chickenType.id, _cell.CellId, type, null);
        Hide();
    }
}
