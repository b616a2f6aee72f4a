/*
 * Builds small one-coloured pictures in memory, as a texture or as PNG bytes, and looks up the
 * labels and the main-screen image that the avatar tests read.
 */
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;

namespace Wrenmark.Tests.Avatar;

/// <summary>Small pictures and the server manager's diagnostic labels for the avatar tests.</summary>
internal static class AvatarPictures
{
    /// <summary>
    /// The caller owns the texture.
    /// </summary>
    public static Texture2D Texture(int width, int height, byte red = 200)
    {
        var pixels = new byte[width * height * 4];
        // Four bytes per pixel in the order red, green, blue, alpha, so 3 by 2 pixels take 24
        // bytes.
        for (var i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (red, 120, 40, 255);
        var texture = new Texture2D(width, height);
        texture.SetPixels(width, height, pixels);
        return texture;
    }

    public static byte[] Png(int width, int height, byte red = 200)
    {
        var texture = Texture(width, height, red);
        var png = TextureCodec.EncodePng(texture);
        // Only the bytes are needed now; a texture left alive would add to Texture2D.AliveCount.
        texture.Release();
        return png;
    }

    /// <summary>The server manager's five upload labels, by name.</summary>
    public static Dictionary<string, Text> Labels(ServerManager server) =>
        new[] { server.text3, server.text4, server.text5, server.text6, server.text7 }
            .ToDictionary(label => label!.Name, label => label!.GetComponent<Text>()!);

    /// <summary>
    /// Looked up on each read, so it needs a started game.
    /// </summary>
    public static Image MainAvatar => TestHost.Find("UICanvas/Av/Image").GetComponent<Image>()!;
}
