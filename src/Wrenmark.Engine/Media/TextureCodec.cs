using Wrenmark.Io;

namespace Wrenmark.Engine.Media;

/// <summary>Textures to and from PNG and JPEG through the guarded <see cref="ImageCodec"/>.</summary>
public static class TextureCodec
{
    public static bool TryDecode(byte[] data, out Texture2D? texture, long maxPixels = ImageCodec.DefaultMaxPixels)
    {
        texture = null;
        if (!ImageCodec.TryDecodePixels(data, maxPixels, out var width, out var height, out var rgba)) return false;
        texture = new Texture2D(width, height, rgba);
        return true;
    }

    public static byte[] EncodePng(Texture2D texture) => ImageCodec.EncodePng(texture.Pixels, texture.Width, texture.Height);

    /// <summary>JPEG has no alpha: it is dropped.</summary>
    public static byte[] EncodeJpeg(Texture2D texture, int quality = 75) =>
        ImageCodec.EncodeJpeg(texture.Pixels, texture.Width, texture.Height, quality);
}
