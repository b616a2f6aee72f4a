/*
 * Hands a press, with itself, to its window; without one, nothing happens.
 */
namespace Wrenmark.Money;

/// <summary>One payout on offer.</summary>
public sealed class CashOutButton : OfferButton
{
    public CashOutPopUp? CashOutPopUp;

    public override void OnButtonClick() => CashOutPopUp?.OnButtonClick(this);
}
