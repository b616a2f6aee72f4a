/*
 * Checks the pictures that GameArt draws: their sizes, transparency, lookup by name, preloading
 * and release, and how some of them relate to one another. Most tests read a texture's raw RGBA
 * bytes, four to a pixel with alpha at offset 3, so loops over alpha start at 3 and loops over
 * colour start at 0. GameArt keeps its sprites between calls and one test here resets it, so each
 * test fetches its sprites itself instead of holding them in fields.
 */
using System.Numerics;
using StbImageSharp;
using Wrenmark.Engine.Media;

namespace Wrenmark.Tests.Art;

// GameArt is process-wide; tests that reset it share this collection so none runs beside them.
[Collection("GameArt")]
public class GameArtTests
{
    /// <summary>
    /// Each case carries only the picture's name; the test looks the picture up again, so a failing
    /// case is reported by name.
    /// </summary>
    public static TheoryData<string> Names() => new(GameArt.Pictures.Select(p => p.Name));

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryPictureDrawsAtItsPromisedSize(string name)
    {
        var picture = GameArt.Find(name)!;
        var sprite = GameArt.Get(name);

        Assert.Equal(name, sprite.Name);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(picture.PixelWidth, sprite.Texture.Width);
        Assert.Equal(picture.PixelHeight, sprite.Texture.Height);
        // Size in units is pixels divided by PixelsPerUnit, compared to three decimals: 256 pixels
        // at 100 per unit must match a promised 2.56.
        Assert.Equal(picture.Width, sprite.Texture.Width / sprite.PixelsPerUnit, 3);
        Assert.Equal(picture.Height, sprite.Texture.Height / sprite.PixelsPerUnit, 3);
        // A second Get must return the same object, which shows that the sprite is kept and not
        // drawn again.
        Assert.Same(sprite, GameArt.Get(name));

        var px = sprite.Texture.Pixels;
        var opaque = 0;
        var solid = 0;
        var clear = 0;
        // The counts overlap: alpha 255 adds to both opaque and solid, while a soft edge of 1 to
        // 127 adds to neither solid nor clear.
        for (var i = 3; i < px.Length; i += 4)
        {
            if (px[i] == 255) opaque++;
            if (px[i] >= 128) solid++;
            else if (px[i] == 0) clear++;
        }
        var count = px.Length / 4;
        if (picture.Opaque)
        {
            Assert.Equal(count, opaque);
        }
        else
        {
            // Something solid to see, and clear corners so it sits on anything.
            Assert.True(solid > count / 50, $"{name} is nearly empty");
            // The limits use whole-number division. A 256 by 256 picture has 65536 pixels, so it
            // needs more than 1310 solid ones and more than 3276 clear ones.
            Assert.True(clear > count / 20, $"{name} has too little transparency");
            Assert.Equal(0, px[3]);
            // The last byte is the alpha of the last pixel, so this and the line before test two
            // opposite corners.
            Assert.Equal(0, px[^1]);
        }
    }

    [Fact]
    public void EveryTypedPropertyNamesAPicture()
    {
        // Reflection promises no order, so both name lists are sorted before they are compared. A
        // picture without a property fails, and so does a Sprite property without a picture.
        var typed = typeof(GameArt).GetProperties()
            .Where(p => p.PropertyType == typeof(Engine.Media.Sprite))
            .Select(p => p.Name).Order().ToList();
        Assert.Equal(GameArt.Pictures.Select(p => p.Name).Order().ToList(), typed);
        // This list is not sorted, so the order of the themes is part of what is checked.
        Assert.Equal(["ThemeMeadow", "ThemeSunset", "ThemeWinter"], GameArt.Themes.Select(s => s.Name));
    }

    [Fact]
    public void PreloadDrawsWhatIsMissingAndResetReleases()
    {
        // Reading the hen first makes sure that a live texture exists for Reset to release.
        var before = GameArt.Hen;
        GameArt.Reset();
        Assert.False(before.Texture.IsAlive);

        GameArt.Preload();
        var hen = GameArt.Hen;
        Assert.NotSame(before, hen);
        // With nothing missing, a second Preload must leave the existing sprites in place.
        GameArt.Preload();
        Assert.Same(hen, GameArt.Hen);
        Assert.All(GameArt.Pictures, p => Assert.True(GameArt.Get(p.Name).Texture.IsAlive));
    }

    [Fact]
    public void UnknownNameIsReported()
    {
        Assert.False(GameArt.TryGet("Tractor", out _));
        var error = Assert.Throws<KeyNotFoundException>(() => GameArt.Get("Tractor"));
        Assert.Contains("Tractor", error.Message);
    }

    [Fact]
    public void JacketFitsOnTheHen()
    {
        // The two layers share a frame; a jacket pixel off the hen would float in the air.
        var hen = GameArt.Hen.Texture.Pixels;
        var jacket = GameArt.HenJacket.Texture.Pixels;
        var covered = 0;
        // Starting at 0 means that jacket alpha at or below the hen's never counts. Jacket 200
        // over hen 190 gives 10 and fails; a difference of up to 2 is allowed for rounding at soft
        // edges.
        var worst = 0;
        for (var i = 3; i < hen.Length; i += 4)
        {
            if (jacket[i] >= 128) covered++;
            worst = Math.Max(worst, jacket[i] - hen[i]);
        }
        Assert.True(covered > 2000);
        Assert.True(worst <= 2, $"the jacket sticks out of the hen by alpha {worst}");
    }

    [Fact]
    public void ThemesAreClearlyDifferent()
    {
        // Means are on the 0 to 255 scale. Two themes that differ by 25 in blue alone are 25
        // apart, which is too close to pass.
        var means = GameArt.Themes.Select(s => Mean(s.Texture.Pixels)).ToList();
        for (var i = 0; i < means.Count; i++)
        for (var j = i + 1; j < means.Count; j++)
            Assert.True(Vector3.Distance(means[i], means[j]) > 30, $"themes {i} and {j} look alike");
    }

    [Fact]
    public void SurroundCopiesAreTheThemeWithoutItsSun()
    {
        for (var theme = 0; theme < GameArt.Themes.Count; theme++)
        {
            var picture = GameArt.Themes[theme].Texture;
            var around = GameArt.ThemeSurrounds[theme].Texture;
            Assert.Equal((picture.Width, picture.Height), (around.Width, around.Height));
            var (a, b) = (picture.Pixels, around.Pixels);
            int changed = 0, lowest = 0;
            for (var i = 0; i < a.Length; i += 4)
            {
                // Differences are summed over the three colour channels: 2, 2 and 2 make 6 and
                // count as unchanged, while 3, 2 and 2 make 7 and count as changed.
                if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) <= 6) continue;
                changed++;
                // Dividing by 4 turns the byte offset into a pixel index, and dividing by the
                // width gives the row: at width 100, offset 1000 is pixel 250 in row 2. The
                // largest such row is kept.
                lowest = Math.Max(lowest, i / 4 / picture.Width);
            }
            // The sun and its glow go; the land, fence and ground stay pixel for pixel.
            Assert.True(changed > 2000, $"theme {theme}: the copy still has its sun");
            Assert.True(lowest < picture.Height / 3, $"theme {theme}: the copy differs down to row {lowest}");
        }
    }

    [Fact]
    public void DefaultAvatarResourceIsWhatTheCodeDraws()
    {
        // The game's assembly is registered first so that the embedded picture can be read from
        // it.
        Resources.AddAssembly(typeof(GameEntry).Assembly);
        var image = ImageResult.FromMemory(Resources.ReadBytes("Pictures/avplus01.png")!, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(256, image.Width);
        Assert.Equal(256, image.Height);
        var drawn = GameArt.Avatar.Texture.Pixels;
        var worst = 0;
        for (var i = 0; i < drawn.Length; i++) worst = Math.Max(worst, Math.Abs(drawn[i] - image.Data[i]));
        // Regenerate with tools/Wrenmark.ArtPreview (see docs/art.md) when the drawing changes.
        Assert.True(worst <= 2, $"avplus01.png differs from the drawing by {worst}");
    }

    /// <summary>
    /// Averages red, green and blue and ignores alpha, so a transparent pixel weighs as much as a
    /// solid one. An empty array would give NaN.
    /// </summary>
    private static Vector3 Mean(byte[] px)
    {
        var sum = Vector3.Zero;
        for (var i = 0; i < px.Length; i += 4) sum += new Vector3(px[i], px[i + 1], px[i + 2]);
        return sum / (px.Length / 4);
    }
}
