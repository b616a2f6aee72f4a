using StbImageSharp;
using StbImageWriteSharp;

namespace Wrenmark.Engine.Media;

/// <summary>
/// PNG and JPEG to and from RGBA textures (rows from the top, as <see cref="Texture2D.Pixels"/>). Every
/// picture from outside goes through here: the header is read by us first, the size bounded before a
/// pixel is expanded, and only structurally whole files reach the decoder.
/// </summary>
public static class ImageCodec
{
    /// <summary>4096 × 4096: 64 MB of pixels, the most a picture from outside may expand to.</summary>
    public const long DefaultMaxPixels = 4096L * 4096;

    public static bool TryDecode(byte[] data, out Texture2D? texture, long maxPixels = DefaultMaxPixels)
    {
        texture = null;
        if (!TryDecodePixels(data, maxPixels, out var width, out var height, out var rgba)) return false;
        texture = new Texture2D(width, height, rgba);
        return true;
    }

    /// <summary>Decodes to RGBA without making a texture, for callers outside a scene (the server).</summary>
    public static bool TryDecodePixels(byte[] data, long maxPixels, out int width, out int height, out byte[] rgba)
    {
        rgba = [];
        if (!TryReadSize(data, out width, out height) || (long)width * height > maxPixels) return false;
        if (!IsPng(data) && !IsWholeJpeg(data)) return false;
        try
        {
            var image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (image.Width != width || image.Height != height || image.Data.Length != image.Width * image.Height * 4) return false;
            rgba = image.Data;
            return true;
        }
        catch (Exception)
        {
            // stb reports damaged files with plain exceptions of several kinds; all mean "not an image".
            return false;
        }
    }

    /// <summary>
    /// <see cref="TryDecodePixels"/> off the caller's thread with a time bound, for request handlers:
    /// a file that still costs too long is treated as not a picture. The decode itself cannot be
    /// stopped, so callers also bound how many run at once.
    /// </summary>
    public static async Task<bool> CheckDecodesAsync(byte[] data, long maxPixels, TimeSpan timeout)
    {
        var decode = Task.Run(() => TryDecodePixels(data, maxPixels, out _, out _, out _));
        try
        {
            return await decode.WaitAsync(timeout).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            return false;
        }
    }

    /// <summary>Width and height from the PNG header or the JPEG frame header, read without the decoder.</summary>
    public static bool TryReadSize(byte[]? data, out int width, out int height)
    {
        width = height = 0;
        if (IsPng(data))
        {
            // The first chunk must be IHDR: length 13, then width and height as big-endian.
            if (data!.Length < 24 || data[12] != 'I' || data[13] != 'H' || data[14] != 'D' || data[15] != 'R') return false;
            var w = BigEndian(data, 16);
            var h = BigEndian(data, 20);
            if (w is <= 0 or > int.MaxValue || h is <= 0 or > int.MaxValue) return false;
            (width, height) = ((int)w, (int)h);
            return true;
        }
        if (data is not { Length: > 4 } || data[0] != 0xFF || data[1] != 0xD8) return false;
        var i = 2;
        while (i + 4 <= data.Length && data[i] == 0xFF)
        {
            var marker = data[i + 1];
            if (marker == 0xFF) { i++; continue; }
            var length = (data[i + 2] << 8) | data[i + 3];
            if (length < 2 || i + 2 + length > data.Length) return false;
            if (IsFrame(marker))
            {
                if (length < 7) return false;
                height = (data[i + 5] << 8) | data[i + 6];
                width = (data[i + 7] << 8) | data[i + 8];
                return width > 0 && height > 0;
            }
            if (marker == 0xDA) return false;
            i += 2 + length;
        }
        return false;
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
            if (IsFrame(marker)) sawFrame = true;
            i += 2 + length;
            if (marker == 0xDA) break; // start of scan
        }
        if (!sawFrame) return false;
        // Inside entropy-coded data a 0xFF is always followed by 0x00 or a restart marker, so FF D9 is the end.
        for (; i + 1 < d.Length; i++)
            if (d[i] == 0xFF && d[i + 1] == 0xD9) return true;
        return false;
    }

    private static bool IsFrame(byte marker) => marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);

    private static long BigEndian(byte[] d, int at) => ((long)d[at] << 24) | ((long)d[at + 1] << 16) | ((long)d[at + 2] << 8) | d[at + 3];
}
