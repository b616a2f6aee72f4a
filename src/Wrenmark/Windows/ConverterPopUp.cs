using System.Globalization;
using Wrenmark.Engine.UI;

namespace Wrenmark.Windows;

/// <summary>Turns eggs into coins, 120 eggs a coin, by the amount chosen on a slider.</summary>
public sealed partial class ConverterPopUp : PopUpBase
{
    public const int EggsPerCoin = 120;

    /// <summary>Coins to obtain.</summary>
    public Slider? Slider;
    public Text? CoinCounter;
    public Text? EggsCounter;

    /// <summary>Interactive only while the slider is above 0.</summary>
    public Button? ConvertButton;

    /// <summary>Eggs of the convertible amount left after this conversion.</summary>
    public int eggs;

    /// <summary>Coins this conversion yields.</summary>
    public int coins;

    public override void Show()
    {
        base.Show();
        if (Slider is not null)
        {
            Slider.MaxValue = (GameManager.Instance?.Eggs ?? 0) / EggsPerCoin;
            Slider.Value = 0;
        }
        OnSliderValueChange();
    }

    /// <summary>The remainder below 120 eggs is not part of the shown egg count.</summary>
    public void OnSliderValueChange()
    {
        var max = Slider?.MaxValue ?? 0;
        var value = Slider?.Value ?? 0;
        if (ConvertButton is not null) ConvertButton.Interactable = value > 0;
        eggs = (int)(max * EggsPerCoin) - (int)(value * EggsPerCoin);
        coins = (int)value;
        if (EggsCounter is not null) EggsCounter.Value = eggs.ToString(CultureInfo.InvariantCulture);
        if (CoinCounter is not null) CoinCounter.Value = coins.ToString(CultureInfo.InvariantCulture);
    }

    public void OnConvertButtonClick()
    {
        ServerManager.Instance?.ConvertEggs(coins, null);
        Hide();
    }
}
