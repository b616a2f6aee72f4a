using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Windows;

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

    public static void PaymentRow(Transform parent, float y, Func<DepositTypes, Action> handler)
    {
        for (var i = 0; i < PaymentOffers.Length; i++)
        {
            var (label, type) = PaymentOffers[i];
            var button = UiKit.SolidButton(parent, type + "Button", label, Palette.Confirm, new Vector2((i - 1) * 284, y), new Vector2(270, 110));
            button.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = 32;
            button.OnClick.AddListener(handler(type));
        }
    }

    /// <summary>A hen in a jacket; returns the jacket to tint.</summary>
    public static Image Hen(Transform parent, Vector2 position, float size)
    {
        WindowParts.Icon(parent, "Hen", GameArt.Hen, position, new Vector2(size, size));
        return WindowParts.Icon(parent, "Jacket", GameArt.HenJacket, position, new Vector2(size, size));
    }
}
