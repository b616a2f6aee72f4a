/*
 * Paints the meadow, sunset and winter backgrounds from one shared Scene, which takes its colours
 * and sun from a Look. Scene works back to front, as later fills cover earlier ones: sky, sun, far
 * hills, trees, near hills, ground, fence and then scattered detail. The public methods add their
 * own touches on top, such as flowers, arcs or snowflakes. Scattered items come from generators
 * with fixed seeds, so adding or reordering a Range call shifts the items drawn after it. Clouds
 * are left out of Scene; their picture, positions and tints are offered separately.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using static Wrenmark.Art.ArtMath;

namespace Wrenmark.Art;

/// <summary>
/// The farm backgrounds, drawn over the whole 1080 × 1920 reference screen. The field covers the middle,
/// so sky, hills and fence sit above it and the ground shows round its edges.
/// </summary>
internal static class ThemeArt
{
    public const float Width = 1080;
    public const float Height = 1920;

    /// <summary>
    /// Scene and Trees compare a Look with the static instances to choose winter or sunset details,
    /// so a new Look gets the plain treatment until those tests know it. Sky needs at least one
    /// stop, because Scene reads the last.
    /// </summary>
    private sealed record Look(
        (float At, Color Color)[] Sky,
        Color Sun, float SunRadius, Vector2 SunAt,
        Color Cloud, Color FarHill, Color MidHill, Color GroundTop, Color GroundBottom,
        Color Fence, Color FenceLight, Color Tuft, Color Speck);

    /// <summary>
    /// The arguments are positional and nine colours follow the sun's position, so two swapped ones
    /// still compile and show up only in the picture.
    /// </summary>
    private static readonly Look MeadowLook = new(
        [(0, Palette.Hex(0x4FB3EF)), (0.6f, Palette.Hex(0xA9DCF7)), (1, Palette.Hex(0xE4F5FD))],
        Palette.Hex(0xFFF59D), 64, V(860, 150),
        Color.White, Palette.Hex(0xB5D98A), Palette.GrassLight, Palette.Grass, Palette.GrassDeep,
        Palette.Wood, Palette.WoodLight, Palette.GrassDeep, Color.White);

    /// <summary>
    /// The sun's disc reaches down to y = 440 + 120 = 560 while the far hills rise to about 453
    /// there, so it looks partly set.
    /// </summary>
    private static readonly Look SunsetLook = new(
        [(0, Palette.Hex(0x4A3A7A)), (0.4f, Palette.Hex(0xB65A84)), (0.75f, Palette.Hex(0xF4845F)), (1, Palette.Hex(0xFFC970))],
        Palette.Hex(0xFFE3A0), 120, V(620, 440),
        Palette.Hex(0xF9B7B0), Palette.Hex(0x9A5A78), Palette.Hex(0x7E6A4E), Palette.Hex(0x8E9A3C), Palette.Hex(0x5D6B2A),
        Palette.WoodDeep, Palette.Wood, Palette.Hex(0x4E5A22), Palette.Hex(0xFFB74D));

    private static readonly Look WinterLook = new(
        [(0, Palette.Hex(0x8FB4D4)), (0.65f, Palette.Hex(0xC9DDEC)), (1, Palette.Hex(0xEEF5FA))],
        Palette.Hex(0xFFFDF0), 54, V(220, 170),
        Color.White, Palette.Hex(0xD6E4F0), Palette.Hex(0xE8F0F7), Palette.Hex(0xF7FBFF), Palette.Hex(0xD4E2EE),
        Palette.WoodDark, Palette.Wood, Palette.Hex(0xB7CCDD), Color.White);

    public static void Meadow(Painter p) => Meadow(p, sun: true);

    /// <summary>The scenery round the picture: the same land and sky, but one sun in the window, not one a copy.</summary>
    public static void Meadow(Painter p, bool sun)
    {
        Scene(p, MeadowLook, seed: 1, sun);
        Flowers(p, seed: 5);
    }

    public static void Sunset(Painter p) => Sunset(p, sun: true);

    public static void Sunset(Painter p, bool sun)
    {
        Scene(p, SunsetLook, seed: 2, sun);
        // Each entry is a position and a scale for two arcs mirrored about x. The stroke stays 5
        // wide whatever the scale.
        foreach (var (x, y, s) in new[] { (260f, 200f, 1f), (330f, 250f, 0.8f), (770f, 150f, 0.9f) })
            p.Fill(Shape.Arc(V(x - 14 * s, y), 14 * s, 5, Deg(200), Deg(320)) | Shape.Arc(V(x + 14 * s, y), 14 * s, 5, Deg(220), Deg(340)),
                Palette.Hex(0x4A2E4A).WithAlpha(0.8f));
    }

    public static void Winter(Painter p) => Winter(p, sun: true);

    public static void Winter(Painter p, bool sun)
    {
        Scene(p, WinterLook, seed: 3, sun);
        // Drawn after the scene, so the flakes fall in front of the fence and ground as well as
        // the sky.
        var rnd = Seeded(9);
        for (var i = 0; i < 130; i++)
        {
            var c = V(rnd.Range(0, Width), rnd.Range(0, Height));
            p.Fill(Shape.Circle(c, rnd.Range(3, 8)), Color.White.WithAlpha(rnd.Range(0.55f, 0.95f)));
        }
    }

    private static void Scene(Painter p, Look look, int seed, bool sun)
    {
        var winter = look == WinterLook;
        var sunset = look == SunsetLook;
        // The sky rectangle ends at y = 630, so clearing to its last colour lets any gap between
        // the hills below continue the sky without a seam.
        p.Clear(look.Sky[^1].Color);
        p.Fill(Shape.RoundedRect(new RectF(-10, -10, Width + 20, 640), 0), Paint.Linear(V(0, 0), V(0, 620), look.Sky));

        if (sun)
        {
            // The glow reaches 3.5 times the sun's radius, 224 for a radius of 64, and fades to
            // zero alpha at its rim so that the circle shows no edge.
            p.Fill(Shape.Circle(look.SunAt, look.SunRadius * 3.5f), Paint.Radial(look.SunAt, look.SunRadius * 3.5f,
                (0, look.Sun.WithAlpha(0.6f)), (0.4f, look.Sun.WithAlpha(0.2f)), (1, look.Sun.WithAlpha(0))));
            p.Fill(Shape.Circle(look.SunAt, look.SunRadius), look.Sun);
        }

        // The clouds are sprites of their own that drift over the sky.

        var far = Shape.Ellipse(180, 660, 420, 170) | Shape.Ellipse(700, 640, 460, 190) | Shape.Ellipse(1120, 690, 300, 160);
        p.Fill(far, look.FarHill);
        if (winter) p.Fill(far & Shape.RoundedRect(0, 600, Width, 200, 0), Palette.Hex(0xC4D6E6).WithAlpha(0.6f));
        // The trees go between the two rows of hills, so a nearer hill covers any trunk it
        // overlaps.
        Trees(p, look, seed);

        var mid = Shape.Ellipse(-40, 790, 560, 190) | Shape.Ellipse(880, 770, 520, 170);
        p.Fill(mid, Paint.Vertical(580, look.MidHill, 820, Palette.Mix(look.MidHill, look.GroundBottom, 0.35f)));

        // Kept in a variable because the stripes and the sunset glow are intersected with it to
        // follow the same uneven horizon.
        var ground = Ground();
        p.Fill(ground, Paint.Vertical(760, look.GroundTop, Height, look.GroundBottom));
        if (!winter) Stripes(p, ground, look);
        if (sunset) p.FillSoft(Shape.RoundedRect(-60, 700, Width + 120, 200, 60) & ground, Palette.Hex(0xFFB74D).WithAlpha(0.28f), 60);

        Fence(p, look, winter);
        if (winter) Drifts(p, seed);
        else Tufts(p, look, seed);
    }

    /// <summary>
    /// The two waves add at most 28 to either side of 790, so the horizon stays between 762 and
    /// 818, clear of the box's top at 700. The box runs 10 past the screen at the sides and bottom,
    /// keeping its edges out of view.
    /// </summary>
    private static Shape Ground() =>
        Shape.Below(x => 790 + 18 * MathF.Sin(x / 170f) + 10 * MathF.Sin(x / 61f + 1), new RectF(-10, 700, Width + 20, Height - 690));

    private static void Stripes(Painter p, Shape ground, Look look)
    {
        // Wide mown bands, barely lighter, give the lawn depth without texture.
        for (var i = 0; i < 6; i++)
        {
            // The bands are 160 wide and 380 apart at the bottom but 60 wide and 150 apart at the
            // top, which makes them converge into the distance. Their tops at 780 can rise above
            // the horizon, hence the intersection with the ground.
            var band = Shape.Polygon(V(-200 + i * 380, Height + 20), V(-40 + i * 380, Height + 20), V(420 + i * 150, 780), V(360 + i * 150, 780));
            p.Fill(band & ground, Color.White.WithAlpha(0.05f));
        }
        p.FillSoft(Shape.RoundedRect(-40, 760, Width + 80, 60, 30) & ground, look.GroundBottom.WithAlpha(0.25f), 20);
    }

    /// <summary>
    /// Leaves room round the unscaled cloud, which CloudPicture centres at (220, 130): it spans
    /// roughly 94 to 360 across and 34 to 182 down, shadow included.
    /// </summary>
    public const float CloudWidth = 440, CloudHeight = 220;

    /// <summary>Where the clouds float, in reference units from the top left, with their size.</summary>
    public static readonly (float X, float Y, float Scale)[] Clouds = [(170, 120, 1), (620, 220, 0.8f), (980, 330, 0.7f), (330, 380, 0.6f), (1500, 170, 0.9f), (-420, 260, 0.75f)];

    /// <summary>The tint of the clouds over each theme, in the themes' order.</summary>
    public static Color CloudTint(int theme) => theme switch
    {
        1 => SunsetLook.Cloud.WithAlpha(0.8f),
        2 => WinterLook.Cloud.WithAlpha(0.95f),
        _ => MeadowLook.Cloud.WithAlpha(0.95f),
    };

    /// <summary>One white cloud, tinted per theme by the scene.</summary>
    public static void CloudPicture(Painter p) => Cloud(p, V(CloudWidth / 2, 130), 1, Color.White, flat: false);

    private static void Cloud(Painter p, Vector2 c, float s, Color colour, bool flat)
    {
        Shape cloud;
        if (flat)
        {
            cloud = Shape.Capsule(c + V(-150, 0) * s, c + V(150, 0) * s, 22 * s) | Shape.Capsule(c + V(-60, -26) * s, c + V(90, -26) * s, 20 * s);
        }
        else
        {
            var puffs = Shape.Circle(c + V(-80, 0) * s, 46 * s) | Shape.Circle(c + V(-20, -34) * s, 62 * s) |
                        Shape.Circle(c + V(50, -14) * s, 52 * s) | Shape.Circle(c + V(104, 8) * s, 36 * s);
            // Cuts the puffs off 44 * s below the centre, exactly where the capsule added next
            // ends (20 + 24), so the cloud gets a level base.
            cloud = puffs & Shape.RoundedRect(c.X - 200 * s, c.Y - 140 * s, 400 * s, 184 * s, 0);
            cloud = cloud | Shape.Capsule(c + V(-100, 20) * s, c + V(116, 20) * s, 24 * s);
        }
        // The shadow is the same shape moved down and painted first, so only its lower rim shows.
        p.Fill(cloud.Offset(0, 8 * s), Palette.Hex(0x90A4AE).WithAlpha(0.18f));
        p.Fill(cloud, colour);
    }

    private static void Trees(Painter p, Look look, int seed)
    {
        var rnd = Seeded(seed * 13);
        foreach (var x in new[] { 90f, 250f, 470f, 560f, 820f, 990f })
        {
            // Puts the foot of each tree between 560 and 610, with those right of 640 set 10
            // higher.
            var baseY = 560 + rnd.Range(-10, 30) + (x > 640 ? 10 : 20);
            var s = rnd.Range(0.75f, 1.1f);
            if (look == WinterLook)
            {
                // Three tiers are stacked from the bottom up, each 30 * s higher and 12 * s
                // narrower per side (46, 34, 22), so every upper tier overlaps the one below.
                for (var k = 0; k < 3; k++)
                {
                    var y = baseY - k * 30 * s;
                    var w = (46 - k * 12) * s;
                    var tier = Shape.Polygon(V(x, y - 52 * s), V(x - w, y), V(x + w, y)).Grow(4);
                    p.Fill(tier, Palette.Hex(0x3C7A62));
                    // The circle ends 32 * s above the tier's base and the tip stands at 52 * s,
                    // so only the peak turns white.
                    p.Fill(tier & Shape.Circle(x, y - 62 * s, 30 * s), Color.White);
                }
                p.Fill(Shape.RoundedRect(x - 6, baseY, 12, 20, 3), Palette.WoodDark);
            }
            else
            {
                var crown = CrownColour(look.FarHill, look == SunsetLook);
                // The trunk goes first and runs up behind the crown. Mixing in the hill colour
                // makes the tree look farther off.
                p.Fill(Shape.RoundedRect(x - 7, baseY - 30, 14, 44, 5), Palette.Mix(Palette.WoodDark, look.FarHill, 0.3f));
                var top = Shape.Circle(x, baseY - 62 * s, 36 * s) | Shape.Circle(x - 22 * s, baseY - 40 * s, 26 * s) | Shape.Circle(x + 22 * s, baseY - 40 * s, 26 * s);
                p.Fill(top, crown);
                p.Fill(Shape.Circle(x - 10 * s, baseY - 74 * s, 14 * s), Color.White.WithAlpha(0.14f));
            }
        }

        static Color CrownColour(Color hill, bool sunset) => sunset ? Palette.Hex(0x6E4A6A) : Palette.Mix(hill, Palette.GrassShade, 0.55f);
    }

    private static void Fence(Painter p, Look look, bool snow)
    {
        const float top = 724;
        // The rails lie at 752 and 798 and the posts run from 724 to 852, so the fence straddles
        // the horizon.
        var rails = Shape.RoundedRect(-20, top + 28, Width + 40, 20, 8) | Shape.RoundedRect(-20, top + 74, Width + 40, 20, 8);
        p.FillSoft(Shape.RoundedRect(-20, top + 118, Width + 40, 16, 8), Palette.Shadow.WithAlpha(0.2f), 8);
        p.Fill(rails.Offset(0, 5), Palette.Mix(look.Fence, Palette.Text, 0.4f));
        p.Fill(rails, look.Fence);
        p.Fill(Shape.RoundedRect(-20, top + 30, Width + 40, 5, 2) | Shape.RoundedRect(-20, top + 76, Width + 40, 5, 2), look.FenceLight.WithAlpha(0.7f));
        // Nine posts, from x = 40 to 1040.
        for (var x = 40f; x < Width; x += 125)
        {
            var post = Shape.RoundedRect(x - 16, top, 32, 128, 12);
            p.Fill(post.Offset(0, 5), Palette.Mix(look.Fence, Palette.Text, 0.4f));
            p.Fill(post, Paint.Linear(V(x - 16, 0), look.FenceLight, V(x + 16, 0), look.Fence));
            if (snow) p.Fill(Shape.Ellipse(x, top + 2, 20, 10), Color.White);
        }
        // Painted after the posts, so the snow on the rails runs across them. Each strip starts 6
        // above its rail and covers the rail's top 4.
        if (snow)
            p.Fill(Shape.RoundedRect(-20, top + 22, Width + 40, 10, 5) | Shape.RoundedRect(-20, top + 68, Width + 40, 10, 5), Color.White);
    }

    private static void Tufts(Painter p, Look look, int seed)
    {
        var rnd = Seeded(seed * 31);
        for (var i = 0; i < 60; i++)
        {
            var x = rnd.Range(0, Width);
            // Starts below the feet of the fence posts, which end at 852.
            var y = rnd.Range(880, Height - 20);
            var s = rnd.Range(0.8f, 1.5f);
            // The three blades overlap at the root. Filling them as one union applies the
            // half-transparent colour once there instead of darkening it.
            var tuft = Shape.Path(6 * s, V(x - 12 * s, y - 8 * s), V(x - 4 * s, y + 10 * s)) |
                       Shape.Path(6 * s, V(x, y - 16 * s), V(x + 2 * s, y + 10 * s)) |
                       Shape.Path(6 * s, V(x + 13 * s, y - 6 * s), V(x + 6 * s, y + 10 * s));
            p.Fill(tuft, look.Tuft.WithAlpha(0.5f));
        }
        for (var i = 0; i < 40; i++)
        {
            var c = V(rnd.Range(0, Width), rnd.Range(860, Height));
            p.Fill(Shape.Ellipse(c.X, c.Y, rnd.Range(6, 10), rnd.Range(4, 6)), look.Speck.WithAlpha(0.3f));
        }
    }

    private static void Drifts(Painter p, int seed)
    {
        // Little snow mounds, lit from the upper left.
        var rnd = Seeded(seed * 17);
        for (var i = 0; i < 14; i++)
        {
            var c = V(rnd.Range(0, Width), rnd.Range(920, Height - 40));
            var w = rnd.Range(50, 100);
            var h = w * rnd.Range(0.3f, 0.4f);
            // The clip box has 2 units to spare at the top and sides, so it cuts only the
            // underside, 0.45 * h below the centre. With w = 100 and h = 40 that leaves a mound 58
            // high.
            var mound = Shape.Ellipse(c.X, c.Y, w, h) & Shape.RoundedRect(c.X - w - 2, c.Y - h - 2, 2 * w + 4, h + 2 + h * 0.45f, 0);
            // Centred on the mound's cut line and shifted right, away from the light; painted
            // first so the mound covers most of it.
            p.FillSoft(Shape.Ellipse(c.X + 14, c.Y + h * 0.45f, w * 0.95f, h * 0.3f), Palette.Hex(0xA9C1D8).WithAlpha(0.5f), 8);
            p.Fill(mound, Paint.Linear(V(c.X - w * 0.5f, c.Y - h), Color.White, V(c.X + w * 0.4f, c.Y + h * 0.4f), Palette.Hex(0xDCE8F3)));
        }
    }

    private static void Flowers(Painter p, int seed)
    {
        var rnd = Seeded(seed);
        for (var i = 0; i < 46; i++)
        {
            var c = V(rnd.Range(20, Width - 20), rnd.Range(870, Height - 20));
            var petal = i % 3 == 0 ? Palette.Hex(0xFFF59D) : i % 3 == 1 ? Color.White : Palette.Hex(0xF8BBD0);
            var s = rnd.Range(0.8f, 1.3f);
            for (var k = 0; k < 5; k++)
            {
                // Five petals stand 72 degrees apart, and 17 degrees more per flower keeps
                // neighbours from facing the same way.
                var a = Deg(k * 72 + i * 17);
                p.Fill(Shape.Circle(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 9 * s, 7 * s), petal);
            }
            // The petals start 2 * s from the middle, so this disc goes last to cover the gap and
            // their inner ends.
            p.Fill(Shape.Circle(c, 6 * s), Palette.GoldDark);
        }
    }
}
