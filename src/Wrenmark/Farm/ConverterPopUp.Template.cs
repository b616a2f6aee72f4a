using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;

namespace Wrenmark.Farm;

public sealed partial class ConverterPopUp
{
    public static readonly Template Template = new("ConverterPopUp", root =>
    {
        var (window, body) = WindowFrame.Build<ConverterPopUp>(root, PopUpType.Converter, new Vector2(920, 1000), "Converter.Title");
        WindowParts.Label(body, "Converter.Rate", 38, new Vector2(800, 60), new Vector2(0, 320));

        WindowParts.Icon(body, "EggIcon", GameArt.Egg, new Vector2(-220, 190), new Vector2(90, 114));
        WindowParts.Icon(body, "CoinIcon", GameArt.Coin, new Vector2(220, 190), new Vector2(110, 110));
        var arrow = UiKit.Label(body, "→", 90, Palette.Wood, bold: true, TextAnchor.MiddleCenter, new Vector2(160, 120), new Vector2(0, 150));
        arrow.GameObject.Name = "Arrow";
        window.EggsCounter = Number(body, "EggsCounter", new Vector2(-220, 70));
        window.CoinCounter = Number(body, "CoinCounter", new Vector2(220, 70));
        WindowParts.Label(body, "Converter.EggsLeft", 32, new Vector2(360, 50), new Vector2(-220, 10));
        WindowParts.Label(body, "Converter.CoinsGot", 32, new Vector2(360, 50), new Vector2(220, 10));

        var slider = UiKit.Slider(body, new Vector2(0, -120), 720, 0, 0, 0);
        slider.WholeNumbers = true;
        slider.OnValueChanged.AddListener(_ => window.OnSliderValueChange());
        window.Slider = slider;
        window.Summary = UiKit.Label(body, "", 34, Palette.Text, bold: false, TextAnchor.MiddleCenter, new Vector2(820, 60), new Vector2(0, -200));
        window.Summary.GameObject.Name = "Summary";

        var convert = WindowParts.Named(UiKit.ConfirmButton(body, "", new Vector2(0, -300), new Vector2(420, 120)), "ConvertButton", "Converter.Convert");
        convert.OnClick.AddListener(window.OnConvertButtonClick);
        // With nothing to convert the button must look unusable, not merely paler.
        convert.Colors = UiKit.ButtonTints with { Disabled = new Color(0.62f, 0.62f, 0.62f, 0.7f) };
        window.ConvertButton = convert;
        window.DefaultButton = convert;
    }, rect: true);

    private static Text Number(Transform parent, string name, Vector2 position)
    {
        var text = UiKit.Label(parent, "0", 72, Palette.Text, bold: true, TextAnchor.MiddleCenter, new Vector2(360, 90), position);
        text.GameObject.Name = name;
        return text;
    }
}
