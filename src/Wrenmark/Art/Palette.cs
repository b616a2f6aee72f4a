/*
 * Holds the shared colours as read-only values, each built by Hex when the class is initialised.
 * ThemeArt takes its grass, wood and gold tones from here and blends between them with Mix, so
 * changing a value shifts the scenery that reads it.
 */
using Wrenmark.Engine.Media;

namespace Wrenmark.Art;

/// <summary>The colours every picture is drawn from, so the pictures read as one set.</summary>
public static class Palette
{
    public static readonly Color GrassLight = Hex(0x9CCC65);
    public static readonly Color Grass = Hex(0x8BC34A);
    public static readonly Color GrassDark = Hex(0x7CB342);
    public static readonly Color GrassDeep = Hex(0x689F38);
    public static readonly Color GrassShade = Hex(0x558B2F);
    public static readonly Color GrassPale = Hex(0xC5E1A5);

    public static readonly Color Hay = Hex(0xE8C872);
    public static readonly Color HayLight = Hex(0xF4DE9C);
    public static readonly Color HayDark = Hex(0xC9A24E);
    public static readonly Color HayDeep = Hex(0xA8823A);

    public static readonly Color Wood = Hex(0x8D6E63);
    public static readonly Color WoodLight = Hex(0xA1887F);
    public static readonly Color WoodDark = Hex(0x6D4C41);
    public static readonly Color WoodDeep = Hex(0x5D4037);

    public static readonly Color Cream = Hex(0xFFF8E1);
    public static readonly Color CreamDark = Hex(0xF3E5C0);
    public static readonly Color Feather = Hex(0xFFFDF6);
    public static readonly Color FeatherShade = Hex(0xEFE6D2);

    public static readonly Color Orange = Hex(0xFB8C00);
    public static readonly Color OrangeLight = Hex(0xFFA726);
    public static readonly Color Confirm = Hex(0x43A047);
    public static readonly Color ConfirmLight = Hex(0x66BB6A);
    public static readonly Color Danger = Hex(0xE53935);
    public static readonly Color DangerLight = Hex(0xEF5350);
    /// <summary>
    /// ThemeArt also mixes this into the fence colour at 0.4 for the shaded copy behind rails and
    /// posts, so it has to stay darker than the wood tones.
    /// </summary>
    public static readonly Color Text = Hex(0x3E2723);

    public static readonly Color Gold = Hex(0xFFC107);
    public static readonly Color GoldLight = Hex(0xFFE082);
    public static readonly Color GoldDark = Hex(0xFFA000);
    public static readonly Color GoldDeep = Hex(0xE08600);

    public static readonly Color Steel = Hex(0xB0BEC5);
    public static readonly Color SteelLight = Hex(0xCFD8DC);
    public static readonly Color SteelDark = Hex(0x78909C);

    /// <summary>
    /// Same value as Danger, as Beak is the same as OrangeLight, but held separately so that one
    /// can change without the other.
    /// </summary>
    public static readonly Color Comb = Hex(0xE53935);
    public static readonly Color Beak = Hex(0xFFA726);
    public static readonly Color Blush = Hex(0xFF8A80);
    public static readonly Color Sky = Hex(0x4FC3F7);
    public static readonly Color SkyPale = Hex(0xE1F5FE);
    public static readonly Color Violet = Hex(0x7E57C2);
    public static readonly Color VioletLight = Hex(0x9575CD);

    /// <summary>Soft shadow under raised things; brown rather than black keeps it warm.</summary>
    public static readonly Color Shadow = Hex(0x3E2723).WithAlpha(0.28f);

    /// <summary>
    /// Takes red, green and blue from bits 16-23, 8-15 and 0-7 and scales each to 0..1: 0x8BC34A
    /// gives 139/255, 195/255 and 74/255, about 0.55, 0.76 and 0.29. Higher bits are masked off, so
    /// opacity comes only from the alpha argument.
    /// </summary>
    public static Color Hex(int rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
}
