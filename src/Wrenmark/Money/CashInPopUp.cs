namespace Wrenmark.Money;

/// <summary>The coin shop: each package opens its payment page; the window stays open for another.</summary>
public sealed partial class CashInPopUp : PopUpBase
{
    public void OnBuyButtonClick(BuyCoinsButton button) =>
        ServerManager.Instance?.BuyCoins(button.Coins, button.GetDepositType(), null);
}
