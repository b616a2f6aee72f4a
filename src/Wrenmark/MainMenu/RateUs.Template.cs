using System.Numerics;
using Wrenmark.Engine;

namespace Wrenmark.MainMenu;

public sealed partial class RateUs
{
    public static Template Template(string storePage) => new("RateUs", root =>
    {
        var (window, body) = WindowFrame.Build<RateUs>(root, PopUpType.RateUs, new Vector2(900, 860), "RateUs.Title");
        window.StorePage = storePage;
        FarmWindowParts.Hen(body, new Vector2(0, 180), 230).Color = Palette.Gold;
        WindowParts.Label(body, "RateUs.Message", 38, new Vector2(800, 130), new Vector2(0, -40));
        var rate = WindowParts.Named(UiKit.PrimaryButton(body, "", new Vector2(-200, -260), new Vector2(360, 120)), "RateButton", "RateUs.Rate");
        rate.OnClick.AddListener(window.OnRateUsClicked);
        window.DefaultButton = rate;
        WindowParts.Named(UiKit.SolidButton(body, "LaterButton", "", Palette.Wood, new Vector2(200, -260), new Vector2(360, 120)), "LaterButton", "RateUs.Later")
            .OnClick.AddListener(window.Hide);
    }, rect: true);
}
