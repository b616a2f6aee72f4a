using Wrenmark.Engine;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Money;

/// <summary>Withdraws coins: pick an offer the balance covers, type the payment account, confirm.</summary>
public sealed partial class CashOutPopUp : PopUpBase
{
    public InputField? InputField;
    public Image? PaymentImage;

    /// <summary>The account input and the confirm button; hidden until an offer is picked.</summary>
    public GameObject? PaymentInfoGO;

    /// <summary>The picked offer; kept between showings.</summary>
    public CashOutButton? _button;

    public override void Show()
    {
        base.Show();
        if (Exists(PaymentInfoGO)) PaymentInfoGO!.SetActive(false);
        if (Exists(InputField)) InputField!.Text = "";
        _button?.SetSelected(false);
    }

    public void OnButtonClick(CashOutButton button)
    {
        if ((GameManager.Instance?.Coins ?? 0) < button.Coins)
        {
            PopUpManager.Instance?.ShowCloudMessage(Localization.Tr("Main.NoCoins"), 2, GameSounds.Refuse);
            return;
        }
        _button?.SetSelected(false);
        _button = button;
        button.SetSelected(true);
        if (Exists(PaymentImage) && Exists(button.TypeImage)) PaymentImage!.Sprite = button.TypeImage!.Sprite;
        if (Exists(PaymentInfoGO)) PaymentInfoGO!.SetActive(true);
    }

    public void OnCashOutButtonClick()
    {
        var account = Exists(InputField) ? InputField!.Text : "";
        if (string.IsNullOrEmpty(account))
        {
            PopUpManager.Instance?.ShowCloudMessage(Localization.Tr("Cloud.EmptyField"), 2, GameSounds.Refuse);
            return;
        }
        // The panel only shows once an offer is picked, so a confirm without one is not a player's doing.
        if (_button is null) return;
        ServerManager.Instance?.CashOut(_button.Coins, _button.GetDepositType(), account, null);
        Hide();
    }
}
