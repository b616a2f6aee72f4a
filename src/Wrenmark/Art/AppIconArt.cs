using Wrenmark.Engine;
using Wrenmark.Engine.Media;

namespace Wrenmark.Art;

/// <summary>
/// The program's icon: the avatar's hen on a rounded meadow tile. Drawn afresh at each size, so the small
/// ones are as sharp as the large.
/// </summary>
public static class AppIconArt
{
    public const float Size = 128;

    /// <summary>The sizes desktops ask for, in pixels.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    public static void Draw(Painter p)
    {
        var tile = Shape.RoundedRect(6, 6, Size - 12, Size - 12, 28);
        p.Shadow(tile, new(0, 3), 3, Palette.Shadow);
        p.Fill(tile, Paint.Vertical(6, Palette.GrassLight, Size - 6, Palette.GrassDeep));
        AvatarArt.HenFace(p);
    }

    public static Texture2D Render(int pixels)
    {
        var painter = new Painter(pixels, pixels, pixels / Size);
        Draw(painter);
        return painter.ToTexture($"AppIcon{pixels}");
    }

    /// <summary>
    /// The Windows program's icon file at every size. The release embeds a copy kept beside the desktop
    /// project, since a build for Windows may run where the game cannot be started to paint it.
    /// </summary>
    public static byte[] WindowsIconFile() => IconFile.Write(Sizes.Select(Render).ToList());
}
