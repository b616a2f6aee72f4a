/*
 * Checks what TextureCodec and ImageCodec accept, refuse and give back, and how Resources finds
 * files and embedded copies. Pictures are encoded in memory from the Quadrants pattern, or built
 * by HostilePictures where a valid file asks for too much work, and a refusal is expected as false
 * with a null texture, not as an exception. The resource tests write to a temporary folder of
 * their own and point the static Resources.Root at it, which Dispose puts back.
 */
using System.Text;
using Wrenmark.Engine.Media;
using Wrenmark.Io;
using Wrenmark.Testing;

namespace Wrenmark.Engine.Tests.Media;

public sealed class ImageCodecTests : IDisposable
{
    /// <summary>
    /// A name of its own per test instance. The folder is not created here, so Dispose has to ask
    /// whether it exists.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "wm-res-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read before the test body can change it, because Root is static and would otherwise carry
    /// over into later tests.
    /// </summary>
    private readonly string? _oldRoot = Resources.Root;

    public void Dispose()
    {
        Resources.Root = _oldRoot;
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    // Four flat quadrants, top row red/green, bottom row blue/half-transparent white: row order and channels both show.
    private static Texture2D Quadrants(int size = 16)
    {
        var t = new Texture2D(size, size);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // At size 16 rows 0 to 7 are the top half, so pixel (0, 0) is red and (15, 15) the
            // half-transparent white.
            var top = y < size / 2;
            var left = x < size / 2;
            t.SetPixel(x, y, (top, left) switch
            {
                (true, true) => Color.FromBytes(255, 0, 0),
                (true, false) => Color.FromBytes(0, 255, 0),
                (false, true) => Color.FromBytes(0, 0, 255),
                _ => Color.FromBytes(255, 255, 255, 128),
            });
        }
        return t;
    }

    [Fact]
    public void Png_round_trip_is_exact_and_keeps_the_top_row_first()
    {
        var original = Quadrants();
        var png = TextureCodec.EncodePng(original);
        Assert.True(TextureCodec.TryDecode(png, out var back));
        Assert.Equal((16, 16), (back!.Width, back.Height));
        Assert.Equal(original.Pixels, back.Pixels);
        Assert.Equal("#FF0000FF", back.GetPixel(0, 0).ToHex(alpha: true));
    }

    [Fact]
    public void Jpeg_round_trip_is_close_and_drops_alpha()
    {
        // At size 32 the quadrants meet at 16. The points read below, at 4 and 27, lie well away
        // from those edges, where lossy compression would mix the colours.
        var jpeg = TextureCodec.EncodeJpeg(Quadrants(32), quality: 95);
        Assert.True(TextureCodec.TryDecode(jpeg, out var back));
        Assert.Equal((32, 32), (back!.Width, back.Height));
        AssertNear(Color.FromBytes(255, 0, 0), back.GetPixel(4, 4));
        AssertNear(Color.FromBytes(0, 255, 0), back.GetPixel(27, 4));
        AssertNear(Color.FromBytes(0, 0, 255), back.GetPixel(4, 27));
        // JPEG has no alpha channel, so the quadrant written with alpha 128 comes back opaque.
        Assert.Equal(1f, back.GetPixel(27, 27).A);
    }

    private static void AssertNear(Color expected, Color actual)
    {
        // Allows each colour channel to be off by less than 12 of 255; alpha is not compared.
        const float tolerance = 12 / 255f;
        Assert.True(Math.Abs(expected.R - actual.R) < tolerance && Math.Abs(expected.G - actual.G) < tolerance && Math.Abs(expected.B - actual.B) < tolerance,
            $"expected about {expected.ToHex()}, got {actual.ToHex()}");
    }

    public static TheoryData<byte[]> NotImages()
    {
        // Real encodings, so the cut copies begin with a valid signature and get past a check of
        // the first bytes. The first 20 bytes of a PNG, for instance, hold the width but end
        // before the height.
        var png = TextureCodec.EncodePng(Quadrants());
        var jpeg = TextureCodec.EncodeJpeg(Quadrants());
        return new TheoryData<byte[]>
        {
            Array.Empty<byte>(),
            Encoding.UTF8.GetBytes("<html>404 Not Found</html>"),
            Encoding.UTF8.GetBytes("GIF89a......"),
            png[..20],                         // a PNG cut short
            new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3 }, // a JPEG header and nothing after
            jpeg[..15],                        // cut inside its headers: the decoder would spin on it
            new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10 }, // the start of every JFIF file: its header reader never returns
            jpeg[..(jpeg.Length - 40)],        // cut inside the scan
        };
    }

    [Theory]
    [MemberData(nameof(NotImages))]
    public void Anything_else_is_refused_without_throwing(byte[] data)
    {
        Assert.False(TextureCodec.TryDecode(data, out var texture));
        Assert.Null(texture);
    }

    [Fact]
    public void The_size_is_read_from_the_header_and_bounded_before_decoding()
    {
        var png = TextureCodec.EncodePng(Quadrants(16));
        var jpeg = TextureCodec.EncodeJpeg(new Texture2D(24, 10));
        Assert.True(ImageCodec.TryReadSize(png, out var w, out var h));
        Assert.Equal((16, 16), (w, h));
        Assert.True(ImageCodec.TryReadSize(jpeg, out w, out h));
        Assert.Equal((24, 10), (w, h));

        // 16 x 16 is 256 pixels: a limit of 255 refuses it and 256 lets it through, so the limit
        // is inclusive.
        Assert.False(TextureCodec.TryDecode(png, out _, maxPixels: 255));
        Assert.True(TextureCodec.TryDecode(png, out _, maxPixels: 256));
        // A small file claiming a huge size is refused on its header alone.
        var huge = (byte[])png.Clone();
        // A PNG's width follows 8 bytes of signature and 8 of chunk length and type, hence offset
        // 16. The header now claims 65535 x 16 pixels, while the data behind it is still for 16 x
        // 16.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 65535);
        Assert.False(TextureCodec.TryDecode(huge, out _));
    }

    /// <summary>
    /// 4,194,304 pixels, passed as the limit to TryDecode; a full-size picture of 2048 on a side
    /// fits it exactly.
    /// </summary>
    private const long Side2048 = 2048L * 2048;

    // Each is whole and valid; what it asks of the decoder decides. The limit is 2048 x 2048 pixels.
    public static TheoryData<string, byte[], bool> WorkAsked => new()
    {
        { "a progressive picture at full size with as many passes as allowed", HostilePictures.EmptyScans(2048, ImageCodec.ScansAtFullSize), true },
        { "one pass more than allowed at full size", HostilePictures.EmptyScans(2048, ImageCodec.ScansAtFullSize + 1), false },
        { "thousands of empty scans over a full-size picture", HostilePictures.EmptyScans(2048, 8000), false },
        { "a small picture with as many scans as allowed", HostilePictures.EmptyScans(16, ImageCodec.MaxScans), true },
        { "a small picture with one scan too many", HostilePictures.EmptyScans(16, ImageCodec.MaxScans + 1), false },
        { "pixel data that inflates to just what the pixels take", HostilePictures.InflatingPng(64, 64 * (1 + 64 * 4)), true },
        { "interlaced pixel data of just the right size", HostilePictures.InflatingPng(61, HostilePictures.InterlacedBytes(61), interlaced: true), true },
        { "pixel data that inflates a byte beyond the pixels", HostilePictures.InflatingPng(64, 64 * (1 + 64 * 4) + 1), false },
        { "64 x 64 pixels whose data inflates to 64 MB", HostilePictures.InflatingPng(64, 64L << 20), false },
    };

    /// <summary>
    /// Most rows come in pairs, one exactly at a bound and one just past it. A 64 x 64 RGBA picture
    /// inflates to 64 rows of 1 filter byte and 256 pixel bytes, 16,448 in all, so 16,449 is
    /// refused. Interlacing splits the picture into passes with filter bytes of their own, so its
    /// right size is worked out separately.
    /// </summary>
    [Theory]
    [MemberData(nameof(WorkAsked))]
    public void The_work_a_file_asks_of_the_decoder_is_bounded_before_it_starts(string what, byte[] data, bool decodes)
    {
        Assert.True(TextureCodec.TryDecode(data, out var texture, Side2048) == decodes, what);
        Assert.Equal(decodes, texture is not null);
    }

    [Fact]
    public void Resources_are_found_by_name_below_the_root()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Avatars"));
        Directory.CreateDirectory(Path.Combine(_root, "Localization"));
        // Stored in a subfolder, yet asked for below by its bare name, without folder or
        // extension.
        File.WriteAllBytes(Path.Combine(_root, "Avatars", "avplus01.png"), TextureCodec.EncodePng(Quadrants()));
        File.WriteAllBytes(Path.Combine(_root, "Avatars", "broken.png"), [1, 2, 3]);
        File.WriteAllText(Path.Combine(_root, "PublicCertificate.xml"), "<RSAKeyValue/>");
        File.WriteAllText(Path.Combine(_root, "Localization", "en.json"), "{}");
        Resources.Root = _root;

        var avatar = Resources.LoadTexture("avplus01");
        Assert.NotNull(avatar);
        Assert.Equal("avplus01", avatar.Name);
        // A file that is there but cannot be decoded gives null, just as a missing one does.
        Assert.Null(Resources.LoadTexture("broken"));
        Assert.Null(Resources.LoadTexture("missing"));
        Assert.Equal("<RSAKeyValue/>", Resources.LoadText("PublicCertificate"));
        Assert.Equal("{}", Resources.LoadText("Localization/en"));
        // The name exists only as a picture, so asking for it as text finds nothing.
        Assert.Null(Resources.LoadText("avplus01"));
    }

    [Fact]
    public void A_file_below_the_root_wins_over_the_embedded_copy_and_the_rest_stays_embedded()
    {
        Resources.AddAssembly(typeof(ImageCodecTests).Assembly);
        // The root is one level down so that outside.txt is a real file just above it. The null
        // for "../outside.txt" then comes from the path leaving the root and not from a missing
        // file, and Dispose still removes both.
        var inner = Path.Combine(_root, "inner");
        Directory.CreateDirectory(Path.Combine(inner, "Texts"));
        File.WriteAllText(Path.Combine(inner, "Texts", "greeting.txt"), "from the folder");
        File.WriteAllText(Path.Combine(_root, "outside.txt"), "outside");
        Resources.Root = inner;

        Assert.Equal("from the folder", Resources.LoadText("Texts/greeting"));
        Assert.Equal("embedded", Resources.LoadText("farewell"));
        Assert.Equal("embedded"u8.ToArray(), Resources.ReadBytes("Texts/farewell.txt"));
        Assert.Null(Resources.ReadBytes("../outside.txt"));
        // The greeting exists in the folder and in the assembly but is listed once.
        Assert.Equal(["Texts/farewell.txt", "Texts/greeting.txt"], Resources.List().Where(p => p.StartsWith("Texts/")));

        // Without a root the embedded greeting is back: the file only covered it.
        Resources.Root = null;
        Assert.Equal("embedded", Resources.LoadText("Texts/greeting"));
    }
}
