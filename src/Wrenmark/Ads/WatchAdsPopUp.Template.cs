using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;

namespace Wrenmark.Ads;

public sealed partial class WatchAdsPopUp
{
    public const int EggCount = 3;

    public static readonly Template Template = new("WatchAdsPopUp", root =>
    {
        var (window, body) = WindowFrame.Stacked<WatchAdsPopUp>(root, PopUpType.WatchAds, 920, "Ads.Title");
        WindowParts.Emblem(body, GameArt.IconVideo, 170, 120);
        WindowParts.Message(body, "Ads.Info", 800);

        var eggs = WindowParts.Row(body, "Eggs", 40);
        for (var i = 0; i < EggCount; i++)
        {
            var egg = Egg(eggs, i);
            var index = i;
            egg.OnClick.AddListener(() => window.OnEggClick(index));
            egg.GameObject.AddComponent<WatchAdButton>().WatchAdsPopUp = window;
            window.EggsButtons.Add(egg);
        }

        // The countdown and the reason there is no video share one line: one of them is empty, and with both
        // empty the line closes up.
        var notes = UiKit.Node(body, "Notes", Vector2.Zero, new Vector2(800, 60));
        window.Notes = notes;
        var timer = UiKit.Label(notes.Transform, "", 40, Palette.Text, bold: true, TextAnchor.MiddleCenter, new Vector2(800, 60));
        timer.GameObject.Name = "AdsTimer";
        window.AdsTimer = timer;
        var waiting = WindowParts.Label(notes.Transform, "Ads.NoVideo", 36, new Vector2(800, 60), Vector2.Zero, "NoVideo");
        waiting.Color = Palette.Text.WithAlpha(0.7f);
        window.NoVideo = waiting.GameObject;
    }, rect: true);

    /// <summary>A round hay button with an egg and a small play badge; greyed while it cannot be pressed.</summary>
    private static Button Egg(Transform row, int index)
    {
        var button = UiKit.RoundButton(row, GameArt.Egg, Vector2.Zero, 210);
        button.GameObject.Name = "Egg" + index;
        var badge = UiKit.Fill(button.Transform, "Badge", new Vector2(62, -62), new Vector2(76, 76), Palette.Orange, 38);
        badge.RaycastTarget = false;
        WindowParts.Icon(badge.Transform, "Play", GameArt.IconVideo, Vector2.Zero, new Vector2(48, 48));
        return button;
    }
}
