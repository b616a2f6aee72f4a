using Wrenmark.Engine;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.Tweening;

namespace Wrenmark.Farm;

/// <summary>Unlocks a locked cell, for 5000 coins or through a payment system.</summary>
public sealed partial class UnlockCellPopUp : PopUpBase
{
    /// <summary>What a cell costs in coins; the server holds the same price.</summary>
    public const int CellPrice = 5000;

    public Cell? _cell;

    /// <summary>Shakes its head when the coins fall short.</summary>
    public Transform? PriceButton;

    private Sequence? _shake;

    public override void Init(object? args)
    {
        base.Init(args);
        if (args is not null) _cell = args as Cell;
    }

    public void OnGoldClick()
    {
        // Opened without a cell, there is nothing to unlock.
        if (_cell is null)
        {
            Hide();
            return;
        }
        if ((GameManager.Instance?.Coins ?? 0) > CellPrice - 1)
        {
            ServerManager.Instance?.BuyCellWithGold(_cell.Position.x, _cell.Position.y, null);
            Hide();
            return;
        }
        PopUpManager.Instance?.ShowNoCoins();
        Shake();
    }

    private void Shake()
    {
        if (PriceButton is not { } button || !button.GameObject.IsAlive) return;
        _shake?.Kill();
        var home = button.LocalPosition with { X = 0 };
        button.LocalPosition = home;
        _shake = new Sequence();
        foreach (var dx in new[] { -18f, 16f, -10f, 6f, 0f })
            _shake.Append(button.TweenLocalMove(home with { X = dx }, 0.05f));
    }

    public void OnPayeerClick() => PayWith(DepositTypes.Payeer);

    public void OnPMClick() => PayWith(DepositTypes.PerfectMoney);

    public void OnTestClick() => PayWith(DepositTypes.Test);

    private void PayWith(DepositTypes type)
    {
        if (_cell is not null) ServerManager.Instance?.BuyCell(_cell.Position.x, _cell.Position.y, type, null);
        Hide();
    }
}
