using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;

namespace Wrenmark.Money;

/// <summary>What a coin package and a payout offer share: their figures, and the texts and picture that show them.</summary>
public abstract class OfferButton : Component
{
    public DepositTypes DepositType;
    public int Coins;

    /// <summary>Dollars, shown only; the server sets the price.</summary>
    public int Cash;

    public Text? CoinsCount;
    public Text? Type;
    public Text? CashValue;
    public Image? TypeImage;

    /// <summary>The card's face, tinted while the offer is the one picked.</summary>
    public Image? Face;

    public Sprite? PayeerImage;
    public Sprite? TestImage;
    public Sprite? PerfectMoneyImage;

    protected override void Awake()
    {
        if (Exists(CoinsCount)) NumberLabel.On(CoinsCount!, Coins);
        if (Exists(CashValue)) NumberLabel.On(CashValue!, Cash, "$");
        if (Exists(TypeImage)) TypeImage!.Sprite = Picture(DepositType);
        if (!Exists(Type)) return;
        try { Type!.Value = Label(DepositType); }
        catch (ArgumentOutOfRangeException)
        {
            Log.Error("An offer has a payment system the game does not know: " + (int)DepositType);
            Type!.Value = "";
        }
    }

    public string GetDepositType() => DepositType.ToWire();

    /// <summary>False while the offer is more than can be taken; it is drawn faded, and still answers a press.</summary>
    public bool Available { get; private set; } = true;

    private bool _selected;

    public void SetSelected(bool selected)
    {
        _selected = selected;
        Tint();
    }

    public void SetAvailable(bool available)
    {
        Available = available;
        Tint();
    }

    private void Tint()
    {
        if (Exists(Face)) Face!.Color = _selected ? Palette.Hay : Available ? Palette.HayLight : Palette.FeatherShade;
    }

    public abstract void OnButtonClick();

    /// <summary>The payment system's name as the offers show it.</summary>
    public static string Label(DepositTypes type) => type switch
    {
        DepositTypes.Test => "Test",
        DepositTypes.Payeer => "Payeer",
        DepositTypes.PerfectMoney => "Perfect Money",
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not a payment system"),
    };

    public Sprite? Picture(DepositTypes type) => type switch
    {
        DepositTypes.Test => TestImage,
        DepositTypes.Payeer => PayeerImage,
        DepositTypes.PerfectMoney => PerfectMoneyImage,
        _ => null,
    };
}
