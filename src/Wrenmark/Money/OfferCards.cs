/*
 * Turns a list of offers into cards under a window's body, for both the shop and the payout
 * window. Column makes the cards in list order through Card, then lets the caller's wire action
 * give each one its window. Card only stores the figures and leaves the labels empty;
 * OfferButton.Awake writes them and picks the picture.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;

namespace Wrenmark.Money;

/// <summary>The offer rows of the coin shop and the payout window: coins on the left, payment system, price pill on the right.</summary>
public static class OfferCards
{
    public static readonly Vector2 Size = new(800, 128);
    /// <summary>
    /// Row height plus the space to the next row; the windows subtract Size.Y to get their column
    /// gap.
    /// </summary>
    public const float Pitch = 146;

    /// <summary>One card per offer, as rows of a window's column; a note instead when there are none.</summary>
    public static List<T> Column<T>(Transform body, IReadOnlyList<Offer> offers, Action<T> wire) where T : OfferButton, new()
    {
        var cards = new List<T>();
        if (offers.Count == 0)
        {
            // With no offers wire never runs, and the caller gets an empty list.
            WindowParts.Message(body, "Offers.None", 780);
            return cards;
        }
        for (var i = 0; i < offers.Count; i++)
        {
            var card = Card<T>(body, offers[i], Vector2.Zero, "Offer" + i);
            // The click listener is already attached here, but it reads the window only when
            // pressed, so setting it now is early enough.
            wire(card);
            cards.Add(card);
        }
        return cards;
    }

    private static T Card<T>(Transform parent, Offer offer, Vector2 position, string name) where T : OfferButton, new()
    {
        var root = UiKit.Node(parent, name, position, Size);
        // The clear image takes the presses for the whole card, since the fills drawn over it have
        // RaycastTarget off.
        var hit = root.AddComponent<Image>();
        hit.Color = Color.Clear;
        UiKit.Fill(root.Transform, "Lip", new Vector2(0, -6), Size, Palette.HayDark, 30).RaycastTarget = false;
        var face = UiKit.Fill(root.Transform, "Face", Vector2.Zero, Size, Palette.HayLight, 30);
        face.RaycastTarget = false;

        var card = root.AddComponent<T>();
        card.Face = face;
        // Awake reads these values and the three pictures, so they must be set before it runs.
        card.DepositType = offer.PaymentSystem;
        card.Coins = offer.Coins;
        card.Cash = offer.Cash;
        card.TestImage = GameArt.PayTest;
        card.PayeerImage = GameArt.PayPayeer;
        card.PerfectMoneyImage = GameArt.PayPerfectMoney;

        WindowParts.Icon(root.Transform, "Coin", GameArt.Coin, new Vector2(-340, 0), new Vector2(76, 76));
        card.CoinsCount = UiKit.Label(root.Transform, "", 50, Palette.Text, bold: true, TextAnchor.MiddleLeft, new Vector2(220, 80), new Vector2(-180, 0));
        card.CoinsCount.GameObject.Name = "CoinsCount";
        // Awake replaces this picture with the one for the card's DepositType.
        card.TypeImage = WindowParts.Icon(root.Transform, "TypeImage", GameArt.PayTest, new Vector2(-50, 0), new Vector2(64, 64));
        card.Type = UiKit.Label(root.Transform, "", 30, Palette.Text, bold: false, TextAnchor.MiddleLeft, new Vector2(190, 70), new Vector2(90, 0));
        card.Type.GameObject.Name = "Type";
        UiKit.Fill(root.Transform, "PriceLip", new Vector2(300, -5), new Vector2(170, 84), UiKit.Shade(Palette.Orange, 0.72f), 42).RaycastTarget = false;
        UiKit.Fill(root.Transform, "PriceFace", new Vector2(300, 0), new Vector2(170, 84), Palette.Orange, 42).RaycastTarget = false;
        card.CashValue = UiKit.Label(root.Transform, "", 42, Color.White, bold: true, TextAnchor.MiddleCenter, new Vector2(170, 84), new Vector2(300, 0));
        card.CashValue.GameObject.Name = "CashValue";

        var button = UiKit.Pressable(root, face);
        // OnButtonClick is abstract, so the type given as T decides whether a press buys or picks
        // a payout.
        button.OnClick.AddListener(card.OnButtonClick);
        return card;
    }
}
