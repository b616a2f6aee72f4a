/*
 * Builds the rating window: a gold hen, a message and a row of two buttons, with the store page
 * handed to the window because its click handler opens that address.
 */
using System.Numerics;
using Wrenmark.Engine;

namespace Wrenmark.MainMenu;

public sealed partial class RateUs
{
    public static Template Template(string storePage) => new("RateUs", root =>
    {
        var (window, body) = WindowFrame.Stacked<RateUs>(root, PopUpType.RateUs, 900, "RateUs.Title");
        window.StorePage = storePage;
        FarmWindowParts.Hen(body, 230).Color = Palette.Gold;
        WindowParts.Label(body, "RateUs.Message", 38, new Vector2(800, 100));
        var buttons = WindowParts.Row(body, "Buttons", 40);
        var rate = WindowParts.Named(UiKit.PrimaryButton(buttons, "", Vector2.Zero, new Vector2(360, 120)), "RateButton", "RateUs.Rate");
        rate.OnClick.AddListener(window.OnRateUsClicked);
        window.DefaultButton = rate;
        // Later only hides the window, while Rate opens the store page first and then hides it.
        WindowParts.Named(UiKit.SolidButton(buttons, "LaterButton", "", Palette.Wood, Vector2.Zero, new Vector2(360, 120)), "LaterButton", "RateUs.Later")
            .OnClick.AddListener(window.Hide);
    }, rect: true);
}
