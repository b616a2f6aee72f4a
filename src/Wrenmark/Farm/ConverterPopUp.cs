using System.Globalization;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Farm;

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

    /// <summary>Eggs the player keeps after this conversion.</summary>
    public int eggs;

    /// <summary>What the exchange takes from what the player has, in words.</summary>
    public Text? Summary;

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

    /// <summary>The eggs below a whole coin stay with the player and count among those kept.</summary>
    public void OnSliderValueChange()
    {
        var value = Slider?.Value ?? 0;
        // Greyed like every kit button that cannot be pressed, not merely tinted darker.
        if (ConvertButton is not null) UiKit.SetInteractable(ConvertButton, value > 0);
        var have = GameManager.Instance?.Eggs ?? 0;
        var used = (int)value * EggsPerCoin;
        eggs = Math.Max(0, have - used);
        coins = (int)value;
        if (Summary is not null)
            Summary.Value = string.Format(CultureInfo.InvariantCulture, Localization.Tr("Converter.Summary"), Formats.Number(have), Formats.Number(used));
        if (EggsCounter is not null) EggsCounter.Value = Formats.Number(eggs);
        if (CoinCounter is not null) CoinCounter.Value = Formats.Number(coins);
    }

    public void OnConvertButtonClick()
    {
        ServerManager.Instance?.ConvertEggs(coins, null);
        // The coins leave from the window's coin, towards the counter that will count them in.
        if (coins > 0)
        {
            if (CoinCounter is not null)
                Flights.Instance?.CreditCoins(coins, Flights.ScreenPoint(CoinCounter.Transform.Parent?.Find("CoinIcon") ?? CoinCounter.Transform));
            GameSounds.Play(GameSounds.Coins);
        }
        Hide();
    }
}
