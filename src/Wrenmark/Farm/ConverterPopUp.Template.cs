/*
 * Builds the egg-to-coin window once per template use and hands its live widgets to the fields
 * that the class's other half works with. A slider move calls OnSliderValueChange, which rewrites
 * both counters and the summary and switches the button on or off. Pressing the button runs
 * OnConvertButtonClick, which uses the coins figure left by the last slider update.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;

namespace Wrenmark.Farm;

public sealed partial class ConverterPopUp
{
    public static readonly Template Template = new("ConverterPopUp", root =>
    {
        var (window, body) = WindowFrame.Stacked<ConverterPopUp>(root, PopUpType.Converter, 920, "Converter.Title");
        WindowParts.Label(body, "Converter.Rate", 38, new Vector2(800, 50));

        var exchange = WindowParts.Row(body, "Exchange", 0);
        var eggs = WindowParts.Column(exchange, "Eggs", 360);
        WindowParts.Icon(eggs, "EggIcon", GameArt.Egg, Vector2.Zero, new Vector2(90, 114));
        window.EggsCounter = Number(eggs, "EggsCounter");
        WindowParts.Label(eggs, "Converter.EggsLeft", 32, new Vector2(360, 50));
        var arrow = UiKit.Label(exchange, "→", 90, Palette.Wood, bold: true, TextAnchor.MiddleCenter, new Vector2(120, 120));
        arrow.GameObject.Name = "Arrow";
        var coins = WindowParts.Column(exchange, "Coins", 360);
        // The name and the place beside CoinCounter both matter: OnConvertButtonClick looks up
        // "CoinIcon" under the counter's parent to start the coin flight there, and falls back to
        // the counter itself.
        WindowParts.Icon(coins, "CoinIcon", GameArt.Coin, Vector2.Zero, new Vector2(114, 114));
        window.CoinCounter = Number(coins, "CoinCounter");
        WindowParts.Label(coins, "Converter.CoinsGot", 32, new Vector2(360, 50));

        var slider = UiKit.Slider(body, Vector2.Zero, 720, 0, 0, 0);
        // One step is one coin, or 120 eggs. The handler enables the button above 0 but casts the
        // value to int, so a fraction such as 0.5 would enable it for 0 coins. Show sets the
        // maximum: 250 eggs give 2.
        slider.WholeNumbers = true;
        slider.OnValueChanged.AddListener(_ => window.OnSliderValueChange());
        window.Slider = slider;
        window.Summary = UiKit.Label(body, "", 34, Palette.Text, bold: false, TextAnchor.MiddleCenter, new Vector2(820, 50));
        window.Summary.GameObject.Name = "Summary";
        WindowParts.FitLines(window.Summary, 50);

        var convert = WindowParts.Named(UiKit.ConfirmButton(body, "", Vector2.Zero, new Vector2(420, 120)), "ConvertButton", "Converter.Convert");
        convert.OnClick.AddListener(window.OnConvertButtonClick);
        // With nothing to convert the button must look unusable, not merely paler.
        convert.Colors = UiKit.ButtonTints with { Disabled = new Color(0.62f, 0.62f, 0.62f, 0.7f) };
        window.ConvertButton = convert;
        window.DefaultButton = convert;
    }, rect: true);

    /// <summary>
    /// The "0" is only a starting text, since Show refreshes both counters through
    /// OnSliderValueChange.
    /// </summary>
    private static Text Number(Transform parent, string name)
    {
        var text = UiKit.Label(parent, "0", 72, Palette.Text, bold: true, TextAnchor.MiddleCenter, new Vector2(360, 90));
        text.GameObject.Name = name;
        return text;
    }
}
