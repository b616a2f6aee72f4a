using System.Globalization;
using Wrenmark.Engine;
using Wrenmark.Engine.Tweening;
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

    /// <summary>How long a rise counts up: about as long as the eggs or coins take to fly in.</summary>
    public const float CountSeconds = 0.8f;

    private ValueTween? _eggsCount;
    private ValueTween? _coinsCount;

    public void OnEggsCountChange(int newValue) => CountTo(EggsCount, newValue, ref _eggsCount);

    public void OnCoinsCountChange(int newValue) => CountTo(CoinsCount, newValue, ref _coinsCount);

    /// <summary>A rise from a shown number counts up; anything else shows at once.</summary>
    private void CountTo(Text? text, int value, ref ValueTween? running)
    {
        if (!Exists(text)) return;
        running?.Kill();
        running = null;
        if (!int.TryParse(text!.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown) || value <= shown)
        {
            Show(text, value);
            return;
        }
        running = new ValueTween(CountSeconds, t => Show(text, shown + (int)MathF.Round((value - shown) * t)), GameObject).Play();
    }

    private static void Show(Text? text, int value)
    {
        if (Exists(text)) text!.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
