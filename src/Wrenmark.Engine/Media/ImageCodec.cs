using StbImageSharp;
using StbImageWriteSharp;

namespace Wrenmark.Engine.Media;

/// <summary>PNG and JPEG to and from RGBA textures (rows from the top, as <see cref="Texture2D.Pixels"/>).</summary>
public static class ImageCodec
{
    public static bool TryDecode(byte[] data, out Texture2D? texture)
    {
        texture = null;
        if (!IsPng(data) && !IsWholeJpeg(data)) return false;
        try
        {
            var image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (image.Width <= 0 || image.Height <= 0 || image.Data.Length != image.Width * image.Height * 4) return false;
            var t = new Texture2D(image.Width, image.Height);
            t.SetPixels(image.Width, image.Height, image.Data);
            texture = t;
            return true;
        }
        catch (Exception)
        {
            // stb reports damaged files with plain exceptions of several kinds; all mean "not an image".
            return false;
        }
    }

    public static byte[] EncodePng(Texture2D texture)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(texture.Pixels, texture.Width, texture.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>JPEG has no alpha: it is dropped.</summary>
    public static byte[] EncodeJpeg(Texture2D texture, int quality = 75)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(texture.Pixels, texture.Width, texture.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream, Math.Clamp(quality, 1, 100));
        return stream.ToArray();
    }

    private static bool IsPng(byte[]? d) =>
        d is { Length: > 8 } && d[0] == 0x89 && d[1] == 0x50 && d[2] == 0x4E && d[3] == 0x47 && d[4] == 0x0D && d[5] == 0x0A && d[6] == 0x1A && d[7] == 0x0A;

    /// <summary>
    /// Walks the JPEG segments up to the scan and looks for the end marker. The decoder spins forever
    /// on a file cut short in its headers, so only structurally whole files reach it.
    /// </summary>
    private static bool IsWholeJpeg(byte[]? d)
    {
        if (d is not { Length: > 4 } || d[0] != 0xFF || d[1] != 0xD8) return false;
        var i = 2;
        var sawFrame = false;
        while (true)
        {
            if (i + 4 > d.Length || d[i] != 0xFF) return false;
            var marker = d[i + 1];
            if (marker == 0xFF) { i++; continue; } // fill byte
            var length = (d[i + 2] << 8) | d[i + 3];
            if (length < 2 || i + 2 + length > d.Length) return false;
            if (marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC)) sawFrame = true;
            i += 2 + length;
            if (marker == 0xDA) break; // start of scan
        }
        if (!sawFrame) return false;
        // Inside entropy-coded data a 0xFF is always followed by 0x00 or a restart marker, so FF D9 is the end.
        for (; i + 1 < d.Length; i++)
            if (d[i] == 0xFF && d[i + 1] == 0xD9) return true;
        return false;
    }
}
