using Wrenmark.Engine;
using Wrenmark.Engine.Text;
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
        Localization.LanguageChanged.Add(OnLanguageChanged);
    }

    protected override void OnDisable()
    {
        GameManager.OnEggsCountChanges.Remove(OnEggsCountChange);
        GameManager.OnCoinsCountChages.Remove(OnCoinsCountChange);
        Localization.LanguageChanged.Remove(OnLanguageChanged);
    }

    /// <summary>How long a rise counts up: about as long as the eggs or coins take to fly in.</summary>
    public const float CountSeconds = 0.8f;

    private readonly Counter _eggs = new();
    private readonly Counter _coins = new();

    /// <summary>What a counter shows: the number it stands at, or none before the first balance.</summary>
    private sealed class Counter
    {
        public int? Shown;
        public ValueTween? Running;
    }

    public void OnEggsCountChange(int newValue) => CountTo(EggsCount, newValue, _eggs);

    public void OnCoinsCountChange(int newValue) => CountTo(CoinsCount, newValue, _coins);

    /// <summary>A rise from a shown number counts up; anything else shows at once.</summary>
    private void CountTo(Text? text, int value, Counter counter)
    {
        if (!Exists(text)) return;
        counter.Running?.Kill();
        counter.Running = null;
        if (counter.Shown is not { } shown || value <= shown)
        {
            Show(text, value, counter);
            return;
        }
        counter.Running = new ValueTween(CountSeconds, t => Show(text, shown + (int)MathF.Round((value - shown) * t), counter), GameObject).Play();
    }

    private static void Show(Text? text, int value, Counter counter)
    {
        counter.Shown = value;
        if (Exists(text)) text!.Value = Formats.Number(value);
    }

    // The grouping of digits is the language's.
    private void OnLanguageChanged()
    {
        if (_eggs.Shown is { } eggs && Exists(EggsCount)) EggsCount!.Value = Formats.Number(eggs);
        if (_coins.Shown is { } coins && Exists(CoinsCount)) CoinsCount!.Value = Formats.Number(coins);
    }
}
