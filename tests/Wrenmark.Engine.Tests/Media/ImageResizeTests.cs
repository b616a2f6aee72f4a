/*
 * Checks shrinking, square cropping and the pixel limit on decoding. Textures are painted in
 * memory, passed through the resize helpers or the codec, and the resulting sizes and pixel bytes
 * are compared with figures worked out by hand. The tests share no state, so they can run in any
 * order.
 */
using Wrenmark.Engine.Media;

namespace Wrenmark.Engine.Tests.Media;

public sealed class ImageResizeTests
{
    private static Texture2D Solid(int w, int h, Color c)
    {
        var t = new Texture2D(w, h);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++) t.SetPixel(x, y, c);
        return t;
    }

    /// <summary>
    /// The shorter side shrinks by the same ratio: 300x1200 at a limit of 512 gives 300 * 512 /
    /// 1200 = 128. For 4000x3 that leaves 0.384 of a row, so the height is held at 1.
    /// </summary>
    [Theory]
    [InlineData(2000, 1000, 512, 512, 256)]
    [InlineData(300, 1200, 512, 128, 512)]
    [InlineData(513, 513, 512, 512, 512)]
    [InlineData(4000, 3, 512, 512, 1)]
    public void The_longer_side_is_brought_down_to_the_limit_keeping_the_shape(int w, int h, int max, int nw, int nh)
    {
        var fitted = ImageResize.ToFit(Solid(w, h, Color.FromBytes(10, 20, 30)), max);
        Assert.Equal((nw, nh), (fitted.Width, fitted.Height));
        Assert.Equal(Color.FromBytes(10, 20, 30).ToBytes(), fitted.GetPixel(nw / 2, nh / 2).ToBytes());
    }

    [Fact]
    public void A_picture_that_fits_is_returned_as_it_is()
    {
        var small = Solid(512, 100, Color.White);
        Assert.Same(small, ImageResize.ToFit(small, 512));
    }

    [Fact]
    public void Pixels_are_averaged_and_transparent_ones_lend_no_colour()
    {
        // Left half red, right half transparent black, top row first: one pixel each side after halving.
        var t = new Texture2D(4, 2);
        for (var y = 0; y < 2; y++)
        {
            t.SetPixel(0, y, Color.FromBytes(255, 0, 0));
            t.SetPixel(1, y, Color.FromBytes(255, 0, 0));
            t.SetPixel(2, y, Color.FromBytes(255, 0, 0));
            t.SetPixel(3, y, Color.FromBytes(0, 0, 0, 0));
        }
        // One output pixel covers a 2x2 block. On the right two pixels are opaque and two clear,
        // so alpha is 510 / 4 = 127.5, rounded to 128, while red stays 255 because alpha weights
        // the colour.
        var fitted = ImageResize.ToFit(t, 2);
        Assert.Equal((2, 1), (fitted.Width, fitted.Height));
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), fitted.GetPixel(0, 0).ToBytes());
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)128), fitted.GetPixel(1, 0).ToBytes());
    }

    [Fact]
    public void The_centre_square_is_cut_from_the_middle_of_the_longer_side()
    {
        var t = new Texture2D(5, 3);
        for (var y = 0; y < 3; y++)
        for (var x = 0; x < 5; x++) t.SetPixel(x, y, Color.FromBytes((byte)(x * 10), (byte)(y * 10), 0));
        // The offset is (5 - 3) / 2 = 1, so output columns 0 and 2 come from source columns 1 and
        // 3, with reds 10 and 30.
        var square = ImageResize.CenterSquare(t);
        Assert.Equal((3, 3), (square.Width, square.Height));
        Assert.Equal(((byte)10, (byte)0, (byte)0, (byte)255), square.GetPixel(0, 0).ToBytes());
        Assert.Equal(((byte)30, (byte)20, (byte)0, (byte)255), square.GetPixel(2, 2).ToBytes());
        Assert.Same(square, ImageResize.CenterSquare(square));
    }

    [Fact]
    public void A_decode_refuses_a_picture_whose_header_claims_more_pixels_than_allowed()
    {
        var png = TextureCodec.EncodePng(Solid(16, 16, Color.White));
        // The picture has 16 * 16 = 256 pixels: a limit of 255 refuses it and 256 lets it in, so
        // the limit is inclusive.
        Assert.False(TextureCodec.TryDecode(png, out var refused, 255));
        Assert.Null(refused);
        Assert.True(TextureCodec.TryDecode(png, out var decoded, 256));
        Assert.Equal(16, decoded!.Width);
    }
}
