using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Farm;

/// <summary>Pieces the farm's windows share: the coin price button, the row of payment offers and the hen.</summary>
public static class FarmWindowParts
{
    private static readonly (string Label, DepositTypes Type)[] PaymentOffers =
        [("Test", DepositTypes.Test), ("Payeer", DepositTypes.Payeer), ("Perfect Money", DepositTypes.PerfectMoney)];

    /// <summary>An orange button with a coin and a price; returns the button, its price label beside it.</summary>
    public static (Button Button, Text Price) CoinButton(Transform parent, Vector2 position, Action onClick)
    {
        var button = UiKit.PrimaryButton(parent, "", position, new Vector2(420, 120));
        button.GameObject.Name = "GoldButton";
        var price = button.GetComponentInChildren<Text>(includeInactive: true)!;
        price.GameObject.Name = "Price";
        price.GameObject.Rect!.AnchoredPosition = new Vector2(30, 0);
        WindowParts.Icon(button.Transform, "Coin", GameArt.Coin, new Vector2(-130, 0), new Vector2(72, 72));
        button.OnClick.AddListener(onClick);
        return (button, price);
    }

    /// <summary>The payment offers side by side, as a row of a window's column.</summary>
    public static void PaymentRow(Transform parent, Func<DepositTypes, Action> handler)
    {
        var row = WindowParts.Row(parent, "Payments", 14);
        foreach (var (label, type) in PaymentOffers)
        {
            var button = UiKit.SolidButton(row, type + "Button", label, Palette.Confirm, Vector2.Zero, new Vector2(270, 110));
            button.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = 32;
            button.OnClick.AddListener(handler(type));
        }
    }

    /// <summary>A hen in a jacket, on a holder of its own; returns the jacket to tint.</summary>
    public static Image Hen(Transform parent, Vector2 position, float size)
    {
        var holder = UiKit.Node(parent, "HenPicture", position, new Vector2(size, size));
        WindowParts.Icon(holder.Transform, "Hen", GameArt.Hen, Vector2.Zero, new Vector2(size, size));
        return WindowParts.Icon(holder.Transform, "Jacket", GameArt.HenJacket, Vector2.Zero, new Vector2(size, size));
    }

    /// <summary>A hen in a jacket as a row of a window's column; returns the jacket to tint.</summary>
    public static Image Hen(Transform parent, float size) => Hen(parent, Vector2.Zero, size);
}
