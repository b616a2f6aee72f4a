/*
 * Checks Painter's edge smoothing, blend modes, gradients, shape arithmetic and shadows by filling
 * simple shapes and reading back single pixels or bytes. Shapes are given in units that the
 * painter's scale multiplies, while GetPixel takes pixels. Each test builds its own painters, and
 * the order of the fills matters because each one blends with what is already there.
 */
using System.Numerics;
using Wrenmark.Engine.Media;

namespace Wrenmark.Tests.Art;

public class PainterTests
{
    [Fact]
    public void CircleIsSolidInsideEmptyOutsideAndSmoothAtTheEdge()
    {
        // At scale 2 the circle at (10, 10) with radius 5 covers pixels around (20, 20) with
        // radius 10, so (20, 34) lies well outside.
        var p = new Painter(40, 40, scale: 2);
        p.Fill(Shape.Circle(10, 10, 5), Color.Red);

        Assert.Equal(1f, p.GetPixel(20, 20).A, 3);
        Assert.Equal(0f, p.GetPixel(20, 34).A);
        // The edge (radius 10 px) crosses pixel centres between 9 and 11 px out: partial cover, rising inwards.
        var outer = p.GetPixel(30, 20).A;
        var inner = p.GetPixel(29, 20).A;
        Assert.InRange(outer, 0.05f, 0.95f);
        Assert.True(inner > outer);
        // Partial cover must lower only the alpha; the edge pixel still reports pure red.
        Assert.Equal("#FF0000", p.GetPixel(30, 20).ToHex());
    }

    [Fact]
    public void OverlapsUnionedOrMaxBlendedDoNotDoubleTheirAlpha()
    {
        var half = Color.Black.WithAlpha(0.5f);
        var a = Shape.Circle(8, 10, 6);
        var b = Shape.Circle(12, 10, 6);

        var over = new Painter(20, 20);
        over.Fill(a, half);
        over.Fill(b, half);
        var union = new Painter(20, 20);
        union.Fill(a | b, half);
        var max = new Painter(20, 20);
        max.Fill(a, half, Blend.Max);
        max.Fill(b, half, Blend.Max);

        // Pixel (10, 10) is inside both circles. Two separate fills give 0.5 + 0.5 × (1 − 0.5) =
        // 0.75, the union is filled once at 0.5, and Max keeps the larger of two equal halves.
        Assert.Equal(0.75f, over.GetPixel(10, 10).A, 3);
        Assert.Equal(0.5f, union.GetPixel(10, 10).A, 3);
        Assert.Equal(0.5f, max.GetPixel(10, 10).A, 3);
    }

    [Fact]
    public void OverMixesColoursAndStraightBytesComeOut()
    {
        var p = new Painter(4, 4);
        p.Clear(Color.Blue);
        // The rectangle reaches past the canvas on each side, so no smoothed edge falls on the
        // pixel being read.
        p.Fill(Shape.RoundedRect(-1, -1, 6, 6, 0), Color.Red.WithAlpha(0.5f));
        var rgba = p.ToRgba();
        // Half red over solid blue leaves 127.5 in both channels, which rounds to 128, and the
        // alpha stays full.
        Assert.Equal(new byte[] { 128, 0, 128, 255 }, rgba[..4]);

        var t = new Painter(4, 4);
        t.Fill(Shape.RoundedRect(-1, -1, 6, 6, 0), Color.Red.WithAlpha(0.5f));
        // Straight alpha: the colour stays full red however faint.
        Assert.Equal(new byte[] { 255, 0, 0, 128 }, t.ToRgba()[..4]);
    }

    [Fact]
    public void EraseAndAtopOnlyTouchWhatIsPainted()
    {
        var p = new Painter(20, 10);
        p.Fill(Shape.RoundedRect(0, 0, 10, 10, 0), Color.White);
        // This red rectangle is larger than the canvas, but Atop colours only the white half, so
        // (15, 5) stays empty.
        p.Fill(Shape.RoundedRect(-5, -5, 30, 20, 0), Color.Red, Blend.Atop);
        p.Fill(Shape.Circle(5, 5, 2), Color.White, Blend.Erase);

        Assert.Equal(0f, p.GetPixel(5, 5).A);
        Assert.Equal("#FF0000", p.GetPixel(1, 1).ToHex());
        Assert.Equal(0f, p.GetPixel(15, 5).A);
    }

    [Theory]
    [InlineData(0, "#000000")]
    [InlineData(99, "#FFFFFF")]
    public void LinearGradientRunsBetweenItsEnds(int x, string hex)
    {
        var p = new Painter(100, 1);
        // The ends sit on the centres of pixels 0 and 99, so those two show the exact end colours.
        // Pixel 50 has its centre at 50.5, giving (50.5 − 0.5) / 99, about 0.505.
        p.Fill(Shape.RoundedRect(-1, -1, 102, 3, 0), Paint.Linear(new Vector2(0.5f, 0), Color.Black, new Vector2(99.5f, 0), Color.White));
        Assert.Equal(hex, p.GetPixel(x, 0).ToHex());
        Assert.InRange(p.GetPixel(50, 0).R, 0.48f, 0.52f);
    }

    [Fact]
    public void RotatedAndSubtractedShapesLandWhereExpected()
    {
        // A bar along x turned a quarter clockwise (y down) stands along y.
        var bar = Shape.RoundedRect(10, 18, 20, 4, 0).Rotate(MathF.PI / 2, new Vector2(20, 20));
        var p = new Painter(40, 40);
        p.Fill(bar - Shape.Circle(20, 20, 3), Color.White);

        // The turned bar covers x 18 to 22 and y 10 to 30. Pixel (12, 20) was inside before the
        // turn, and (20, 20) falls in the circle cut out of it.
        Assert.Equal(1f, p.GetPixel(20, 12).A, 3);
        Assert.Equal(0f, p.GetPixel(12, 20).A);
        Assert.Equal(0f, p.GetPixel(20, 20).A);
    }

    [Fact]
    public void DropShadowGoesUnderAndBesideThePicture()
    {
        var p = new Painter(40, 40);
        p.Fill(Shape.RoundedRect(10, 10, 16, 16, 0), Color.White);
        // The call takes no shape and works from what is already painted, so it has to follow the
        // fill.
        p.DropShadow(new Vector2(0, 6), 2, Color.Black.WithAlpha(0.5f));

        Assert.Equal("#FFFFFF", p.GetPixel(18, 18).ToHex());
        Assert.Equal(1f, p.GetPixel(18, 18).A, 3);
        // The square ends at y 26 and its shadow, moved down by 6, at about 32, so row 29 shows
        // shadow alone, near its alpha of 0.5.
        var below = p.GetPixel(18, 29);
        Assert.InRange(below.A, 0.2f, 0.55f);
        Assert.Equal(0f, p.GetPixel(18, 4).A);
    }
}
