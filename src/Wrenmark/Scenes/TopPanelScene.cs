using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;
using Wrenmark.Engine.World;

namespace Wrenmark.Scenes;

/// <summary>
/// The main scene's presentation parts: the farm background with its themes, the top strip with the
/// balances and the menu button, and the language from the command line.
/// </summary>
public static class TopPanelScene
{
    public const float StripHeight = MainLayout.StripHeight;

    /// <summary>Called once the main scene's canvases and managers exist.</summary>
    public static void Build(GameOptions options, GameManager game, Transform uiCanvas, MainScreenLayout layout)
    {
        game.LanguageOverride = options.Language;
        BuildBackground(game);
        BuildStrip(uiCanvas, layout);
        if (options.Extra.TryGetValue(MenuStartWindow.OptionName, out var start) && !string.IsNullOrWhiteSpace(start))
            new GameObject("StartWindow").AddComponent<MenuStartWindow>().Window = start.Trim();
    }

    /// <summary>The theme picture behind the field, drawn in the world at one unit per reference unit, so the field sits on it as drawn.</summary>
    private static void BuildBackground(GameManager game)
    {
        var background = new GameObject("Background").AddComponent<SpriteRenderer>();
        background.SortingOrder = -100;
        var themes = game.GameObject.AddComponent<Themes>();
        themes.Sprites = GameArt.Themes.ToList();
        themes.SurroundSprites = GameArt.ThemeSurrounds.ToList();
        themes.BackgroundImage = background;
        background.Sprite = themes.Sprites[0];

        // Mirrored neighbours meet the picture edge to edge, so a window wider or taller than the
        // portrait reference shows more of the same meadow instead of bars.
        for (var column = -SurroundColumns; column <= SurroundColumns; column++)
        for (var row = -1; row <= 1; row++)
        {
            if (column == 0 && row == 0 || row != 0 && column != 0) continue;
            var copy = new GameObject($"Background_{column}_{row}", background.Transform).AddComponent<SpriteRenderer>();
            copy.Transform.LocalPosition = new Vector3(column * ThemeArt.Width, row * ThemeArt.Height, 0);
            copy.FlipX = column % 2 != 0;
            copy.FlipY = row != 0;
            copy.SortingOrder = background.SortingOrder;
            copy.Sprite = themes.SurroundSprites[0];
            themes.Surround.Add(copy);
        }
        BuildClouds(background);
    }

    /// <summary>Above the interface and below the windows, so what flies passes over the top strip.</summary>
    private static void BuildFlights(TopPanel panel)
    {
        var canvas = new GameObject("FlightCanvas", rect: true);
        GameCanvas.Add(canvas, order: 5, fillsWindow: true);
        var flights = canvas.AddComponent<Flights>();
        flights.EggChip = panel.EggsCount!.Transform.Parent;
        flights.CoinChip = panel.CoinsCount!.Transform.Parent;
        for (var i = 0; i < Flights.MostPerFlight; i++)
        {
            flights.Eggs.Add(Flyer(canvas.Transform, "Egg" + i, GameArt.Egg, new Vector2(60, 76)));
            flights.Coins.Add(Flyer(canvas.Transform, "Coin" + i, GameArt.Coin, new Vector2(72, 72)));
        }
    }

    private static Image Flyer(Transform canvas, string name, Sprite sprite, Vector2 size)
    {
        var image = UiKit.Node(canvas, name, Vector2.Zero, size).AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.GameObject.SetActive(false);
        return image;
    }

    private static void BuildClouds(SpriteRenderer background)
    {
        var sky = new GameObject("Sky").AddComponent<Sky>();
        for (var i = 0; i < ThemeArt.Clouds.Length; i++)
        {
            var (x, y, scale) = ThemeArt.Clouds[i];
            var cloud = new GameObject("Cloud" + i, sky.Transform).AddComponent<SpriteRenderer>();
            cloud.Sprite = GameArt.Cloud;
            cloud.SortingOrder = background.SortingOrder + 1;
            cloud.Transform.LocalPosition = new Vector3(x - ThemeArt.Width / 2, ThemeArt.Height / 2 - y, 0);
            cloud.Transform.LocalScale = new Vector3(scale, scale, 1);
            sky.Clouds.Add(cloud);
            // Nearer, bigger clouds pass a little faster.
            sky.Speeds.Add(9 + 9 * scale);
        }
    }

    /// <summary>Copies each side: enough for a window about four times as wide as it is tall.</summary>
    private const int SurroundColumns = 3;

    /// <summary>
    /// A wooden strip along the top, across the whole window, behind the avatar: the player's name (where there is
    /// room), egg and coin chips, and the menu button at the right edge.
    /// </summary>
    private static void BuildStrip(Transform canvas, MainScreenLayout layout)
    {
        var strip = UiKit.Node(canvas, "TopPanel", new Vector2(0, -StripHeight / 2), new Vector2(GameCanvas.Reference.X, StripHeight), anchor: new Vector2(0.5f, 1));
        strip.Transform.SetAsFirstSibling();
        layout.Strip = strip.Rect;
        Band(strip.Transform, "Shade", -8, StripHeight, Palette.WoodDeep.WithAlpha(0.5f));
        Band(strip.Transform, "Wood", 0, StripHeight, UiKit.Wood);
        Band(strip.Transform, "Grain", 40, 6, Palette.WoodLight.WithAlpha(0.5f));
        Band(strip.Transform, "Edge", -StripHeight / 2 + 6, 12, UiKit.WoodDark);

        var name = UiKit.Label(strip.Transform, "", 40, Palette.Cream, bold: true, TextAnchor.MiddleLeft, new Vector2(440, 60), new Vector2(195 + 220, 0));
        name.GameObject.Name = "PlayerName";
        name.Rect().Anchor = new Vector2(0, 0.5f);
        name.GameObject.AddComponent<PlayerNameLabel>().Label = name;
        name.GameObject.SetActive(false);
        layout.PlayerName = name.GameObject;

        var panel = strip.AddComponent<TopPanel>();
        // Empty until the first balance event: the panel never reads the balances itself.
        panel.EggsCount = UiKit.NumberChip(strip.Transform, GameArt.Egg, "", new Vector2(-110, 0), 300);
        panel.EggsCount.GameObject.Name = "EggsCount";
        panel.EggsCount.Transform.Parent!.GameObject.Name = "Eggs";
        layout.EggChip = panel.EggsCount.Transform.Parent as RectTransform;
        panel.CoinsCount = UiKit.NumberChip(strip.Transform, GameArt.Coin, "", new Vector2(220, 0), 300);
        panel.CoinsCount.GameObject.Name = "CoinsCount";
        var coins = panel.CoinsCount.Transform.Parent!.GameObject;
        coins.Name = "Coins";
        layout.CoinChip = coins.Rect;
        // A player short of coins taps the counter to buy more.
        var hit = coins.AddComponent<Image>();
        hit.Color = Color.Clear;
        hit.CornerRadius = 42;
        coins.AddComponent<UniversalButton>().PopUpType = PopUpType.CashIn;

        BuildFlights(panel);

        var menu = UiKit.RoundButton(strip.Transform, GameArt.IconMenu, new Vector2(-90, 0), 136);
        menu.GameObject.Rect!.Anchor = new Vector2(1, 0.5f);
        menu.GameObject.Name = "MenuButton";
        menu.GameObject.AddComponent<UniversalButton>().PopUpType = PopUpType.Menu;
    }

    /// <summary>A fill across the whole strip, however wide the window makes it.</summary>
    private static void Band(Transform strip, string name, float y, float height, Color color)
    {
        var band = UiKit.Fill(strip, name, new Vector2(0, y), Vector2.Zero, color);
        band.RaycastTarget = false;
        band.GameObject.Rect!.Stretch = true;
        band.GameObject.Rect.SizeValue = new Vector2(0, height - StripHeight);
    }

    private static RectTransform Rect(this Component c) => c.GameObject.Rect!;
}
