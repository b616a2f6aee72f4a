/*
 * Checks that a texture built over a pixel source calls it on the first read of its pixels and
 * keeps the result.
 */
using Wrenmark.Engine.Media;

namespace Wrenmark.Engine.Tests.Media;

public sealed class Texture2DTests
{
    [Fact]
    public void Pixels_from_a_source_are_fetched_once_when_first_read_and_new_pixels_replace_the_source()
    {
        var calls = 0;
        var texture = new Texture2D(2, 1, () => { calls++; return [1, 2, 3, 4, 5, 6, 7, 8]; });

        Assert.Equal(0, calls);
        Assert.Equal(Color.FromBytes(5, 6, 7, 8).ToBytes(), texture.GetPixel(1, 0).ToBytes());
        Assert.Same(texture.Pixels, texture.Pixels);
        Assert.Equal(1, calls);

        var lazy = new Texture2D(1, 1, () => { calls++; return new byte[4]; });
        // Pixels set before any read make the source unnecessary, so the shared count stays at 1.
        lazy.SetPixels(1, 1, [9, 9, 9, 9]);
        Assert.Equal(9, lazy.Pixels[0]);
        Assert.Equal(1, calls);

        // A 2 by 2 texture needs 16 bytes; this source gives 4, which surfaces on the read.
        var wrong = new Texture2D(2, 2, () => new byte[4]);
        Assert.Throws<InvalidOperationException>(() => wrong.Pixels);
    }
}
