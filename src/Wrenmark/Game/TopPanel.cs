using System.Globalization;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Game;

/// <summary>Shows the egg and coin balances as the game manager announces them.</summary>
public sealed class TopPanel : Component
{
    public Text? EggsCount;
    public Text? CoinsCount;

    protected override void OnEnable()
    {
        GameManager.OnEggsCountChanges.Add(OnEggsCountChange);
        GameManager.OnCoinsCountChages.Add(OnCoinsCountChange);
    }

    protected override void OnDisable()
    {
        GameManager.OnEggsCountChanges.Remove(OnEggsCountChange);
        GameManager.OnCoinsCountChages.Remove(OnCoinsCountChange);
    }

    public void OnEggsCountChange(int newValue) => Show(EggsCount, newValue);

    public void OnCoinsCountChange(int newValue) => Show(CoinsCount, newValue);

    private static void Show(Text? text, int value)
    {
        if (Exists(text)) text!.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
