using System.Globalization;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Farm;

/// <summary>One entry of the build menu: a chicken type with its prices, colour and monthly income.</summary>
public sealed class BuyChickenButton : Component
{
    /// <summary>Raised when a type is bought for coins.</summary>
    public static readonly StaticEvent<ChickenTypeResponse> BuyButtonPressed = new();

    /// <summary>Raised when the dollar price is pressed: the type is to be paid for through a payment system.</summary>
    public static readonly StaticEvent<ChickenTypeResponse> BuyForMoneyPressed = new();

    public ChickenTypeResponse? Type;
    public Text? CostGold;
    public Text? CostMoney;
    public Image? Jacket;
    public GameObject? Glow;
    public Text? CoinsPerMonth;

    /// <summary>Left as the template has it (hides the object name on purpose: the entry calls its label so).</summary>
    public new Text? Name;

    /// <summary>
    /// Coins a month from the type's egg figure: <c>spawn_eggs × 8640 / 120</c> in 32-bit integers,
    /// the product first and the quotient truncated.
    /// </summary>
    public static int IncomePerMonth(int spawnEggs) => spawnEggs * 8640 / 120;

    public void Init(ChickenTypeResponse type)
    {
        Type = type;
        if (CostGold is not null) NumberLabel.On(CostGold, type.coin_price);
        if (CostMoney is not null) CostMoney.Value = "$" + type.usd_price.ToString(CultureInfo.InvariantCulture);
        if (Jacket is not null) Jacket.Color = ChickenTypeResponse.TintOf(type);
        var id = type.ingame_id?.ToString(CultureInfo.InvariantCulture) ?? "";
        if (id.Contains('-'))
        {
            Log.Info("-=-=-=SPECIAL-=-=-=");
            if (Exists(Glow)) Glow!.SetActive(true);
        }
        if (CoinsPerMonth is not null)
            CoinsPerMonth.Value = Formats.Number(IncomePerMonth(type.spawn_eggs)) + Localization.Tr("Build.GoldPerMonth");
    }

    protected override void OnEnable()
    {
        if (Type is null || CoinsPerMonth is null) return;
        CoinsPerMonth.Value = Formats.Number(IncomePerMonth(Type.spawn_eggs)) + " " + Localization.Tr("Build.GoldPerMonth");
    }

    public void OnBuyForGoldClick()
    {
        if (Type is null) return;
        var coins = GameManager.Instance?.Coins ?? 0;
        if (coins < Type.coin_price)
        {
            PopUpManager.Instance?.ShowNoCoins();
            return;
        }
        BuyButtonPressed.Raise(Type);
    }

    /// <summary>Money needs no balance: the payment window offers the systems once a cell is chosen.</summary>
    public void OnBuyForMoneyClick()
    {
        if (Type is not null) BuyForMoneyPressed.Raise(Type);
    }
}
