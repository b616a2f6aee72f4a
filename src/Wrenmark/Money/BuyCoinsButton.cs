namespace Wrenmark.Money;

/// <summary>One coin package of the shop.</summary>
public sealed class BuyCoinsButton : OfferButton
{
    public CashInPopUp? CashInPopUp;

    public override void OnButtonClick() => CashInPopUp?.OnBuyButtonClick(this);
}
