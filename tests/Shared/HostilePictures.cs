using System.Buffers.Binary;
using System.IO.Compression;

namespace Wrenmark.Testing;

/// <summary>Pictures made by code that are whole and valid, yet ask a decoder for far more work or memory than their size suggests.</summary>
public static class HostilePictures
{
    /// <summary>
    /// A grey progressive JPEG of side × side whose one DC Huffman code means "no change", followed by the
    /// same empty scan <paramref name="scans"/> times: ten bytes a scan, and each walks every block.
    /// </summary>
    public static byte[] EmptyScans(int side, int scans)
    {
        var b = new List<byte>();
        void Add(params byte[] x) => b.AddRange(x);
        Add(0xFF, 0xD8);
        Add(0xFF, 0xDB, 0x00, 67, 0x00);
        b.AddRange(Enumerable.Repeat((byte)1, 64));
        Add(0xFF, 0xC2, 0x00, 11, 8, (byte)(side >> 8), (byte)side, (byte)(side >> 8), (byte)side, 1, 1, 0x11, 0);
        // DC table 0: a single code one bit long, for symbol 0 (no difference follows).
        Add(0xFF, 0xC4, 0x00, 20, 0x00, 1);
        b.AddRange(new byte[16]);
        for (var s = 0; s < scans; s++)
            Add(0xFF, 0xDA, 0x00, 0x08, 0x01, 0x01, 0x00, 0x00, 0x00, 0x00);
        Add(0xFF, 0xD9);
        return b.ToArray();
    }

    /// <summary>A side × side RGBA PNG whose pixel data inflates to <paramref name="inflatedBytes"/> of zeros, whatever the header says it needs.</summary>
    public static byte[] InflatingPng(int side, long inflatedBytes, bool interlaced = false)
    {
        using var data = new MemoryStream();
        using (var deflate = new ZLibStream(data, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[64 * 1024];
            for (var left = inflatedBytes; left > 0; left -= zeros.Length)
                deflate.Write(zeros, 0, (int)Math.Min(zeros.Length, left));
        }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, side);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), side);
        (header[8], header[9], header[12]) = (8, 6, (byte)(interlaced ? 1 : 0));
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", data.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>Filtered rows of an RGBA picture in Adam7 order: each pass a picture of its own, every row led by its filter byte.</summary>
    public static long InterlacedBytes(int side)
    {
        (int X, int Y, int Dx, int Dy)[] passes = [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];
        long total = 0;
        foreach (var (x, y, dx, dy) in passes)
        {
            long w = (side - x + dx - 1) / dx, h = (side - y + dy - 1) / dy;
            if (w > 0 && h > 0) total += h * (1 + w * 4);
        }
        return total;
    }

    private static void Chunk(Stream png, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        png.Write(word);
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        png.Write(word);
    }

    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
