using System.Buffers;
using System.IO.Compression;
using StbImageSharp;
using StbImageWriteSharp;

namespace Wrenmark.Io;

/// <summary>
/// PNG and JPEG to and from RGBA pixels (four bytes a pixel, rows from the top). Every
/// picture from outside goes through here: its structure is walked by us first, the size and the work the
/// file asks of the decoder are bounded before a pixel is expanded, only structurally whole files reach the
/// decoder, and a decode can be told to stop.
/// </summary>
public static class ImageCodec
{
    /// <summary>4096 × 4096: 64 MB of pixels, the most a picture from outside may expand to.</summary>
    public const long DefaultMaxPixels = 4096L * 4096;

    /// <summary>
    /// Full passes over the picture a JPEG may ask for at the largest size allowed: each scan of a
    /// progressive file walks every block again, so the work is pixels times scans. Encoders use about ten.
    /// </summary>
    public const int ScansAtFullSize = 24;

    /// <summary>Scans of one JPEG at any size; no encoder comes near it.</summary>
    public const int MaxScans = 100;

    /// <summary>Marker segments of one JPEG (tables, scans, metadata); ordinary files have a few dozen.</summary>
    public const int MaxSegments = 1024;

    /// <summary>Decodes to RGBA within <paramref name="maxPixels"/>; false for anything that is not a whole PNG or JPEG of at most that size.</summary>
    public static bool TryDecodePixels(byte[] data, long maxPixels, out int width, out int height, out byte[] rgba) =>
        TryDecodePixels(data, new PictureLimits(maxPixels), CancellationToken.None, out width, out height, out rgba);

    /// <summary>
    /// Decodes within <paramref name="limits"/>; false for anything that is not a whole PNG or JPEG inside
    /// them, and false once <paramref name="stop"/> is cancelled: the decoder then reads the rest of the file
    /// as missing and ends within one scan.
    /// </summary>
    public static bool TryDecodePixels(byte[] data, PictureLimits limits, CancellationToken stop,
        out int width, out int height, out byte[] rgba) =>
        Decode(data, limits, stop, out width, out height, out rgba) == DecodeEnd.Decoded;

    internal enum DecodeEnd { Decoded, Refused, Stopped }

    /// <summary>How a decode ended; <see cref="DecodeEnd.Stopped"/> when it was cut short by <paramref name="stop"/>.</summary>
    internal static DecodeEnd Decode(byte[] data, PictureLimits limits, CancellationToken stop,
        out int width, out int height, out byte[] rgba)
    {
        rgba = [];
        if (!TryMeasure(data, limits, out var shape))
        {
            (width, height) = (0, 0);
            return DecodeEnd.Refused;
        }
        (width, height) = (shape.Width, shape.Height);
        if (shape.InflatedBytes > 0 && !InflatesWithin(data, shape.InflatedBytes, stop))
            return stop.IsCancellationRequested ? DecodeEnd.Stopped : DecodeEnd.Refused;
        var source = new StoppableStream(data, stop);
        try
        {
            var image = ImageResult.FromStream(source, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (source.CutShort) return DecodeEnd.Stopped;
            if (image.Width != width || image.Height != height || image.Data.Length != image.Width * image.Height * 4)
                return DecodeEnd.Refused;
            rgba = image.Data;
            return DecodeEnd.Decoded;
        }
        catch (Exception)
        {
            // stb reports damaged files with plain exceptions of several kinds; all mean "not an image".
            return source.CutShort ? DecodeEnd.Stopped : DecodeEnd.Refused;
        }
    }

    /// <summary>
    /// Whether the file is a structurally whole PNG or JPEG whose size and work fit <paramref name="limits"/>,
    /// found by walking its chunks or segments without decoding anything.
    /// </summary>
    public static bool IsWithin(byte[] data, PictureLimits limits) => TryMeasure(data, limits, out _);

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

    public static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>JPEG has no alpha: it is dropped.</summary>
    public static byte[] EncodeJpeg(byte[] rgba, int width, int height, int quality = 75)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream, Math.Clamp(quality, 1, 100));
        return stream.ToArray();
    }

    /// <summary>
    /// What the walk found: the size, the scans and segments of a JPEG (a PNG counts as one scan), and for a
    /// PNG how many bytes its pixel data must inflate to.
    /// </summary>
    private readonly record struct Shape(int Width, int Height, int Scans, int Segments, long InflatedBytes);

    private static bool TryMeasure(byte[]? data, PictureLimits limits, out Shape shape)
    {
        if (!(IsPng(data) ? TryWalkPng(data!, out shape) : TryWalkJpeg(data, out shape))) return false;
        var pixels = (long)shape.Width * shape.Height;
        return pixels <= limits.MaxPixels && shape.Scans <= limits.MaxScans && shape.Segments <= limits.MaxSegments
            && pixels * shape.Scans <= limits.MaxWork;
    }

    private static bool IsPng(byte[]? d) =>
        d is { Length: > 8 } && d[0] == 0x89 && d[1] == 0x50 && d[2] == 0x4E && d[3] == 0x47 && d[4] == 0x0D && d[5] == 0x0A && d[6] == 0x1A && d[7] == 0x0A;

    /// <summary>
    /// Walks every segment to the end marker, entropy-coded data included, counting frames, scans and
    /// segments. The decoder spins forever on a file cut short in its headers, and each scan of a
    /// progressive file costs a pass over the whole picture, so both are settled here.
    /// </summary>
    private static bool TryWalkJpeg(byte[]? d, out Shape shape)
    {
        shape = default;
        if (d is not { Length: > 4 } || d[0] != 0xFF || d[1] != 0xD8) return false;
        var i = 2;
        int width = 0, height = 0, scans = 0, segments = 0;
        while (true)
        {
            if (i + 2 > d.Length || d[i] != 0xFF) return false;
            var marker = d[i + 1];
            if (marker == 0xFF) { i++; continue; } // fill byte
            if (marker == 0xD9) break; // end of image
            if (i + 4 > d.Length) return false;
            segments++;
            var length = (d[i + 2] << 8) | d[i + 3];
            if (length < 2 || i + 2 + length > d.Length) return false;
            if (IsFrame(marker))
            {
                if (width != 0 || length < 7) return false;
                height = (d[i + 5] << 8) | d[i + 6];
                width = (d[i + 7] << 8) | d[i + 8];
                if (width == 0 || height == 0) return false;
            }
            i += 2 + length;
            if (marker != 0xDA) continue;
            if (width == 0) return false;
            scans++;
            // Inside entropy-coded data a 0xFF is followed by 0x00 (a stuffed byte), a restart marker or fill;
            // anything else is the next segment.
            while (true)
            {
                if (i + 1 >= d.Length) return false;
                if (d[i] != 0xFF) { i++; continue; }
                var next = d[i + 1];
                if (next == 0x00 || next is >= 0xD0 and <= 0xD7) i += 2;
                else if (next == 0xFF) i++;
                else break;
            }
        }
        if (scans == 0) return false;
        shape = new Shape(width, height, scans, segments, 0);
        return true;
    }

    /// <summary>
    /// Walks the chunks to IEND. The decoder inflates the pixel data into a buffer it grows without bound,
    /// so a small file could expand to gigabytes: the size the pixels take is worked out from the header,
    /// and the data is later checked to inflate to no more than that.
    /// </summary>
    private static bool TryWalkPng(byte[] d, out Shape shape)
    {
        shape = default;
        var at = 8;
        var first = true;
        var sawData = false;
        long inflated = 0;
        int width = 0, height = 0;
        while (at + 12 <= d.Length)
        {
            var length = BigEndian(d, at);
            if (length > d.Length - at - 12) return false;
            var type = d.AsSpan(at + 4, 4);
            if (first)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13) return false;
                var w = BigEndian(d, at + 8);
                var h = BigEndian(d, at + 12);
                if (w is <= 0 or > int.MaxValue || h is <= 0 or > int.MaxValue) return false;
                (width, height) = ((int)w, (int)h);
                inflated = PixelDataBytes(width, height, d[at + 16], d[at + 17], d[at + 20]);
                if (inflated <= 0 || d[at + 18] != 0 || d[at + 19] != 0) return false;
                first = false;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                sawData = true;
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                if (!sawData) return false;
                shape = new Shape(width, height, 1, 0, inflated);
                return true;
            }
            at += 12 + (int)length;
        }
        return false;
    }

    /// <summary>Bytes of filtered pixel rows a PNG of this header holds once inflated; 0 for a header the format does not allow.</summary>
    private static long PixelDataBytes(int width, int height, int depth, int colour, int interlace)
    {
        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        var allowed = colour switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            _ => depth is 8 or 16,
        };
        if (channels == 0 || !allowed || interlace > 1) return 0;
        long Rows(long w, long h) => w == 0 || h == 0 ? 0 : h * (1 + (w * channels * depth + 7) / 8);
        if (interlace == 0) return Rows(width, height);
        // Adam7: seven passes, each a smaller picture of its own with its own filter bytes.
        ReadOnlySpan<int> passes = [0, 0, 8, 8, 4, 0, 8, 8, 0, 4, 4, 8, 2, 0, 4, 4, 0, 2, 2, 4, 1, 0, 2, 2, 0, 1, 1, 2];
        long total = 0;
        for (var p = 0; p < passes.Length; p += 4)
            total += Rows((width - passes[p] + passes[p + 2] - 1L) / passes[p + 2], (height - passes[p + 1] + passes[p + 3] - 1L) / passes[p + 3]);
        return total;
    }

    /// <summary>Inflates the IDAT data, keeping nothing, and gives up as soon as it outgrows what the pixels take.</summary>
    private static bool InflatesWithin(byte[] d, long expected, CancellationToken stop)
    {
        using var joined = new MemoryStream();
        for (var at = 8; at + 12 <= d.Length;)
        {
            var length = (int)BigEndian(d, at);
            if (d.AsSpan(at + 4, 4).SequenceEqual("IDAT"u8)) joined.Write(d, at + 8, length);
            at += 12 + length;
        }
        joined.Position = 0;
        var buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            using var inflate = new ZLibStream(joined, CompressionMode.Decompress);
            long total = 0;
            int read;
            while ((read = inflate.Read(buffer, 0, buffer.Length)) > 0)
            {
                total += read;
                if (total > expected || stop.IsCancellationRequested) return false;
            }
            return true;
        }
        catch (InvalidDataException)
        {
            return false;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static bool IsFrame(byte marker) => marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);

    private static long BigEndian(byte[] d, int at) => ((long)d[at] << 24) | ((long)d[at + 1] << 16) | ((long)d[at + 2] << 8) | d[at + 3];

    /// <summary>
    /// The file as the decoder reads it, a byte or a few at a time as it goes. Once told to stop it reports
    /// the end of the file: the decoder then takes its own way out and frees what it holds, which an
    /// exception thrown through it would not.
    /// </summary>
    private sealed class StoppableStream(byte[] data, CancellationToken stop) : Stream
    {
        private readonly MemoryStream _inner = new(data, writable: false);

        public override bool CanRead => true;
        public override bool CanSeek => true;
        public override bool CanWrite => false;
        public override long Length => _inner.Length;

        public override long Position
        {
            get => _inner.Position;
            set => _inner.Position = value;
        }

        /// <summary>The decoder was told the file had ended before it had.</summary>
        public bool CutShort { get; private set; }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            if (!stop.IsCancellationRequested) return _inner.Read(buffer);
            CutShort |= buffer.Length > 0 && _inner.Position < _inner.Length;
            return 0;
        }

        public override long Seek(long offset, SeekOrigin origin) => _inner.Seek(offset, origin);

        public override void Flush()
        {
        }

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
