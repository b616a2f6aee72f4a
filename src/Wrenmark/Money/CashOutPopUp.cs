using System.Globalization;
using Wrenmark.Engine;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Money;

/// <summary>Withdraws coins: pick an offer the withdrawable coins cover, type the payment account, confirm.</summary>
public sealed partial class CashOutPopUp : PopUpBase
{
    public const string WithdrawableTerm = "CashOut.Withdrawable";
    public const string NotWithdrawableTerm = "Cloud.NotWithdrawable";

    /// <summary>Long enough to read why the coins cannot leave.</summary>
    public const int NotWithdrawableSeconds = 4;

    public InputField? InputField;
    public Image? PaymentImage;

    /// <summary>The account input and the confirm button; hidden until an offer is picked.</summary>
    public GameObject? PaymentInfoGO;

    /// <summary>How many of the coins a payout may take, and why not the rest; hidden while the server has not said.</summary>
    public Text? WithdrawableInfo;

    /// <summary>The picked offer; kept between showings.</summary>
    public CashOutButton? _button;

    protected override void OnEnable() => GameManager.OnCoinsCountChages.Add(OnCoinsChanged);

    protected override void OnDisable() => GameManager.OnCoinsCountChages.Remove(OnCoinsChanged);

    public override void Show()
    {
        base.Show();
        if (Exists(PaymentInfoGO)) PaymentInfoGO!.SetActive(false);
        if (Exists(InputField)) InputField!.Text = "";
        _button?.SetSelected(false);
        ShowWithdrawable();
    }

    /// <summary>
    /// The coins a payout may take: only coins earned by play or bought may leave, and the server says how
    /// many those are. Null when it has not said; every coin of the balance counts then.
    /// </summary>
    public static long? Withdrawable()
    {
        if (GameManager.Instance is not { WithdrawableCoins: { } withdrawable } game) return null;
        return Math.Clamp(withdrawable, 0, Math.Max(0, game.Coins));
    }

    public void OnButtonClick(CashOutButton button)
    {
        if ((GameManager.Instance?.Coins ?? 0) < button.Coins)
        {
            PopUpManager.Instance?.ShowCloudMessage(Localization.Tr("Main.NoCoins"), 2, GameSounds.Refuse);
            return;
        }
        if (Withdrawable() is { } limit && limit < button.Coins)
        {
            PopUpManager.Instance?.ShowCloudMessage(Localization.Tr(NotWithdrawableTerm), NotWithdrawableSeconds, GameSounds.Refuse);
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

    // A refresh while the window is open may bring coins that can leave, or take some away.
    private void OnCoinsChanged(int coins) => ShowWithdrawable();

    /// <summary>The sentence with the figures, and each offer marked as one a payout can take or not.</summary>
    private void ShowWithdrawable()
    {
        var withdrawable = Withdrawable();
        if (Exists(WithdrawableInfo))
        {
            WithdrawableInfo!.GameObject.SetActive(withdrawable is not null);
            if (withdrawable is { } w)
                WithdrawableInfo.Value = string.Format(CultureInfo.InvariantCulture, Localization.Tr(WithdrawableTerm),
                    Formats.Number(w), Formats.Number(GameManager.Instance?.Coins ?? 0));
        }
        if (!Exists(Body)) return;
        foreach (var offer in Body!.GetComponentsInChildren<CashOutButton>(includeInactive: true))
            offer.SetAvailable(withdrawable is not { } limit || offer.Coins <= limit);
    }
}
