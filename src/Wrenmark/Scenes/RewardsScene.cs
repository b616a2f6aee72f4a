using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;

namespace Wrenmark.Scenes;

/// <summary>
/// The daily gift, the server's day countdown and the running action, with the three countdown components that
/// drive them: a band under the top strip (gift on the left, day in the middle, action on the right), or a
/// column in the side panel of a wide window, as the layout places them.
/// </summary>
public static class RewardsScene
{
    private static readonly Vector2 TagSize = new(330, MainLayout.BandHeight);

    /// <summary>A tag's text, between its icon and its rim with air on both sides; a longer one wraps rather than touches the rim.</summary>
    private static readonly Vector2 TagTextSize = new(200, 90);
    private static readonly Vector2 TagTextAt = new(46, 0);

    public static void Build(GameManager game, Transform uiCanvas, MainScreenLayout layout)
    {
        var band = UiKit.Node(uiCanvas, "Rewards", Vector2.Zero, new Vector2(GameCanvas.Reference.X, TagSize.Y));
        layout.Tags = band.Rect;

        var gift = band.AddComponent<BonusController>();
        var (giftButton, giftText) = Tag(band.Transform, "GiftButton", GameArt.IconGift, new Vector2(-352, 0));
        gift.GiftButton = giftButton;
        gift.TimeLeft = giftText;
        var ready = UiKit.Label(giftButton.Transform, "", 30, Palette.Confirm, bold: true, TextAnchor.MiddleCenter, TagTextSize, TagTextAt);
        ready.GameObject.Name = "GetBonus";
        WindowParts.Localized(ready, "Gift.Take");
        ready.GameObject.SetActive(false);
        gift.GetBonusTextObject = ready.GameObject;

        var action = band.AddComponent<ActionController>();
        var (actionButton, actionText) = Tag(band.Transform, "ActionButton", GameArt.IconAction, new Vector2(352, 0));
        var opensTimer = actionButton.GameObject.AddComponent<UniversalButton>();
        opensTimer.PopUpType = PopUpType.Timer;
        // The window is filled with the current action each time it opens.
        opensTimer.Opened = () => (PopUpManager.Instance?.GetPopUp(PopUpType.Timer) as TimerPopUp)?.LoadText();
        action.ActionButton = actionButton.GameObject;
        action.TimeLeft = actionText;
        // Shown once the server reports a running action.
        actionButton.GameObject.SetActive(false);

        var timer = band.AddComponent<TimerScript>();
        var day = UiKit.Node(band.Transform, "Timer", Vector2.Zero, new Vector2(300, TagSize.Y));
        UiKit.Fill(day.Transform, "Back", Vector2.Zero, new Vector2(300, TagSize.Y), Palette.WoodDark.WithAlpha(0.72f), 40).RaycastTarget = false;
        WindowParts.Label(day.Transform, "Timer.NewDay", 26, new Vector2(280, 36), new Vector2(0, 24)).Color = Palette.Cream;
        var counter = UiKit.Label(day.Transform, "", 38, Color.White, bold: true, TextAnchor.MiddleCenter, new Vector2(280, 50), new Vector2(0, -16));
        counter.GameObject.Name = "TimerCounter";
        timer.TimerCounter = counter;
        game.timer = day;
        layout.TagParts.AddRange([giftButton.GameObject.Rect!, day.Rect!, actionButton.GameObject.Rect!]);
    }

    /// <summary>A hay tag with an icon at its left and a countdown text; the whole tag is the button.</summary>
    private static (Button Button, Text Text) Tag(Transform parent, string name, Sprite icon, Vector2 position)
    {
        var root = UiKit.Node(parent, name, position, TagSize);
        var hit = root.AddComponent<Image>();
        hit.Color = Color.Clear;
        UiKit.SoftShadow(root.Transform, Vector2.Zero, TagSize, TagSize.Y / 2, 8);
        UiKit.Fill(root.Transform, "Rim", Vector2.Zero, TagSize, Palette.Wood, TagSize.Y / 2).RaycastTarget = false;
        var face = UiKit.Fill(root.Transform, "Face", Vector2.Zero, TagSize - new Vector2(12, 12), Palette.HayLight, TagSize.Y / 2 - 6);
        face.RaycastTarget = false;
        WindowParts.Icon(root.Transform, "Icon", icon, new Vector2(-TagSize.X / 2 + 56, 2), new Vector2(84, 84));
        var text = UiKit.Label(root.Transform, "", 36, Palette.Text, bold: true, TextAnchor.MiddleCenter, TagTextSize, TagTextAt);
        text.GameObject.Name = "TimeLeft";
        return (UiKit.Pressable(root, face), text);
    }
}
