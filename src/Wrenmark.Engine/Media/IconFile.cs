using System.Buffers.Binary;

namespace Wrenmark.Engine.Media;

/// <summary>
/// A Windows icon file (.ico) holding one picture per size, each stored as PNG, which Windows reads at
/// every size since Vista.
/// </summary>
public static class IconFile
{
    private const int HeaderBytes = 6;
    private const int EntryBytes = 16;

    /// <summary>Square pictures of 1 to 256 pixels, one per size.</summary>
    public static byte[] Write(IReadOnlyList<Texture2D> pictures)
    {
        if (pictures.Count is 0 or > ushort.MaxValue) throw new ArgumentException("An icon holds 1 to 65535 pictures.", nameof(pictures));
        var images = new List<byte[]>();
        foreach (var picture in pictures)
        {
            if (picture.Width != picture.Height || picture.Width is < 1 or > 256)
                throw new ArgumentException($"An icon's pictures are square, 1 to 256 pixels; {picture.Name} is {picture.Width}x{picture.Height}.", nameof(pictures));
            images.Add(TextureCodec.EncodePng(picture));
        }

        var file = new byte[HeaderBytes + EntryBytes * images.Count + images.Sum(i => i.Length)];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)images.Count);
        var offset = HeaderBytes + EntryBytes * images.Count;
        for (var i = 0; i < images.Count; i++)
        {
            var entry = span.Slice(HeaderBytes + EntryBytes * i, EntryBytes);
            // 256 is written as 0: the field is one byte.
            entry[0] = (byte)(pictures[i].Width & 0xFF);
            entry[1] = (byte)(pictures[i].Height & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)images[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            images[i].CopyTo(span[offset..]);
            offset += images[i].Length;
        }
        return file;
    }
}
