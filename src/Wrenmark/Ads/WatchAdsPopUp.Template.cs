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
        var (window, body) = WindowFrame.Build<WatchAdsPopUp>(root, PopUpType.WatchAds, new Vector2(920, 880), "Ads.Title");
        UiKit.Fill(body, "PictureBack", new Vector2(0, 250), new Vector2(170, 170), Palette.Hay, 85).RaycastTarget = false;
        WindowParts.Icon(body, "Picture", GameArt.IconVideo, new Vector2(0, 252), new Vector2(120, 120));
        WindowParts.Message(body, "Ads.Info", new Vector2(0, 95), new Vector2(800, 130));

        for (var i = 0; i < EggCount; i++)
        {
            var egg = Egg(body, i, new Vector2((i - 1) * 250, -110));
            var index = i;
            egg.OnClick.AddListener(() => window.OnEggClick(index));
            egg.GameObject.AddComponent<WatchAdButton>().WatchAdsPopUp = window;
            window.EggsButtons.Add(egg);
        }

        var timer = UiKit.Label(body, "", 40, Palette.Text, bold: true, TextAnchor.MiddleCenter, new Vector2(800, 60), new Vector2(0, -300));
        timer.GameObject.Name = "AdsTimer";
        window.AdsTimer = timer;
        var waiting = WindowParts.Label(body, "Ads.NoVideo", 36, new Vector2(800, 60), new Vector2(0, -300), "NoVideo");
        waiting.Color = Palette.Text.WithAlpha(0.7f);
        window.NoVideo = waiting.GameObject;
    }, rect: true);

    /// <summary>A round hay button with an egg and a small play badge; greyed while it cannot be pressed.</summary>
    private static Button Egg(Transform body, int index, Vector2 position)
    {
        var button = UiKit.RoundButton(body, GameArt.Egg, position, 210);
        button.GameObject.Name = "Egg" + index;
        var badge = UiKit.Fill(button.Transform, "Badge", new Vector2(62, -62), new Vector2(76, 76), Palette.Orange, 38);
        badge.RaycastTarget = false;
        WindowParts.Icon(badge.Transform, "Play", GameArt.IconVideo, Vector2.Zero, new Vector2(48, 48));
        return button;
    }
}
