/*
 * Paints eggs, coins, payment badges, the padlock and interface pieces onto a Painter, back to
 * front in fixed drawing units. EggAt, CoinAt and PadlockAt take a centre and a size so that other
 * pictures, such as those in IconArt, can include them. They leave out the canvas-wide DropShadow,
 * because that would also shade whatever the caller has painted; Egg and Padlock add it once their
 * piece is complete. Other pictures paint a soft shape first as their shadow, or go without one.
 */
using System.Numerics;
using Wrenmark.Engine.Media;
using static Wrenmark.Art.ArtMath;

namespace Wrenmark.Art;

/// <summary>Eggs, money, the padlock and the small pieces of the interface.</summary>
internal static class ItemArt
{
    public static void Egg(Painter p)
    {
        EggAt(p, V(30, 38), 1f);
        p.DropShadow(V(0, 2), 3, Palette.Shadow);
    }

    /// <summary>An egg about 48 × 62 units at <paramref name="scale"/> 1, centred on <paramref name="c"/>.</summary>
    public static void EggAt(Painter p, Vector2 c, float scale)
    {
        // Maps egg coordinates to the canvas. It handles positions only, so radii, blends and
        // gradient lengths below must be multiplied by scale themselves.
        Vector2 At(float x, float y) => c + new Vector2(x, y) * scale;
        // The wide circle reaches y = 8 + 24 = 32 and the narrower ellipse y = −6 − 25 = −31,
        // which gives the height. SmoothUnion blends them over 8 units, where a plain union would
        // leave a crease.
        var egg = Shape.Circle(At(0, 8), 24 * scale).SmoothUnion(Shape.Ellipse(At(0, -6), new Vector2(19, 25) * scale), 8 * scale);
        // The light is centred up and to the left. The lower right edge, near (17, 25), is about
        // 44.6 of 46 units away, so it almost reaches the darkest stop.
        p.Fill(egg, Paint.Radial(At(-8, -12), 46 * scale, (0, Palette.Hex(0xFFFBF2)), (0.5f, Palette.Hex(0xF8E6C8)), (1, Palette.Hex(0xE2BF8E))));
        p.Fill(Shape.Ellipse(At(-8, -10), new Vector2(5, 8.5f) * scale).Rotate(Deg(20), At(-8, -10)), Color.White.WithAlpha(0.85f));
    }

    public static void EggCounter(Painter p)
    {
        // A corner radius of 30 is half the height of 60, which makes the ends semicircles. The
        // tail's base at y = 58 lies inside the body, so no gap shows.
        var bubble = Shape.RoundedRect(6, 6, 108, 60, 30) | Shape.Polygon(V(48, 58), V(72, 58), V(60, 78)).Grow(3);
        p.Fill(bubble, Paint.Vertical(6, Color.White, 80, Palette.Hex(0xF4F0E8)));
        p.DropShadow(V(0, 3), 4, Palette.Shadow);
    }

    public static void Coin(Painter p) => CoinAt(p, V(32, 31), 28, shadow: true);

    /// <summary>A round gold coin of <paramref name="r"/> units with a star on its face.</summary>
    public static void CoinAt(Painter p, Vector2 c, float r, bool shadow = false)
    {
        // This shadow belongs to the coin alone and grows with r: at r = 28 it sits 3.4 units
        // lower with a 2.8 unit soft edge. It must be painted first to stay beneath.
        if (shadow) p.FillSoft(Shape.Circle(c + V(0, r * 0.12f), r), Palette.Shadow, r * 0.1f);
        // The same disc a little lower; the face covers all but a crescent, which reads as the
        // coin's thickness.
        p.Fill(Shape.Circle(c + V(0, r * 0.08f), r), Palette.GoldDeep);
        p.Fill(Shape.Circle(c, r), Paint.Vertical(c.Y - r, Palette.Gold, c.Y + r, Palette.GoldDark));
        p.Fill(Shape.Circle(c, r * 0.78f), Paint.Vertical(c.Y - r, Palette.GoldLight, c.Y + r, Palette.Gold));
        p.Fill(Shape.Star(c, r * 0.42f, r * 0.2f, 5).Grow(r * 0.05f), Palette.GoldDark);
        // Angles from 200° to 250° lie between left (180°) and up (270°), so the glint is at the
        // upper left.
        p.Fill(Shape.Arc(c, r * 0.62f, r * 0.12f, Deg(200), Deg(250)), Color.White.WithAlpha(0.75f));
    }

    public static void Gold(Painter p)
    {
        // Two stacks of coins seen from the side and one coin leaning in front.
        void Stack(float x, float baseY, int count)
        {
            // Goes from the bottom up, since each coin must cover most of the one below. A step of
            // 9 less the 4 of thickness leaves a 5 unit strip of the lower face visible in front.
            for (var i = 0; i < count; i++)
            {
                var y = baseY - i * 9;
                p.Fill(Shape.Ellipse(x, y + 4, 26, 10) | Shape.RoundedRect(x - 26, y, 52, 4, 0), Palette.GoldDeep);
                p.Fill(Shape.Ellipse(x, y, 26, 10), Paint.Vertical(y - 10, Palette.GoldLight, y + 10, Palette.Gold));
                p.Fill(Shape.Ellipse(x, y, 26, 10).Outline(1.6f), Palette.GoldDark.WithAlpha(0.7f));
            }
            // Height of the last coin's face: five coins from 78 give 78 − 4 × 9 = 42. The count
            // must be at least 1, as the ring is painted whatever the loop did.
            var top = baseY - (count - 1) * 9;
            p.Fill(Shape.Ellipse(x, top, 17, 6).Outline(2), Palette.GoldDark.WithAlpha(0.6f));
        }

        p.FillSoft(Shape.Ellipse(60, 86, 54, 10), Palette.Shadow, 4);
        // The stacks overlap between x = 52 and 64, so their order decides which is in front; the
        // loose coin comes last, over the second stack.
        Stack(38, 78, 5);
        Stack(78, 80, 3);
        CoinAt(p, V(74, 68), 20);
    }

    /// <summary>A payment system's badge: a rounded square of its colour with a white glyph.</summary>
    private static void PaymentBadge(Painter p, Color light, Color dark, Shape glyph)
    {
        // The same square 3 units lower, left visible as a dark bottom edge once the face is
        // painted.
        p.Fill(Shape.RoundedRect(4, 7, 56, 54, 14), dark);
        p.Fill(Shape.RoundedRect(4, 4, 56, 54, 14), Paint.Vertical(4, light, 58, dark));
        p.Fill(Shape.RoundedRect(10, 8, 44, 12, 6), Color.White.WithAlpha(0.16f));
        p.Fill(glyph, Color.White);
        p.DropShadow(V(0, 2), 3, Palette.Shadow);
    }

    /// <summary>The test payments: a tick.</summary>
    public static void PayTest(Painter p) =>
        PaymentBadge(p, Palette.SteelLight, Palette.SteelDark, Shape.Path(7, V(19, 32), V(28, 41), V(45, 22)));

    /// <summary>A "P".</summary>
    public static void PayPayeer(Painter p) =>
        PaymentBadge(p, Palette.SkyPale, Palette.Hex(0x1E88E5),
            Shape.Line(V(24, 17), V(24, 47), 7) | Shape.Arc(V(30, 26), 9, 7, Deg(-90), Deg(90)) | Shape.Line(V(24, 17), V(30, 17), 7) | Shape.Line(V(24, 35), V(30, 35), 7));

    /// <summary>An "M".</summary>
    public static void PayPerfectMoney(Painter p) =>
        PaymentBadge(p, Palette.DangerLight, Palette.Hex(0xC62828), Shape.Path(7, V(18, 45), V(20, 18), V(32, 34), V(44, 18), V(46, 45)));

    public static void Dollar(Painter p)
    {
        var c = V(32, 32);
        p.Fill(Shape.Circle(c + V(0, 2.5f), 28), Palette.Hex(0x2E7D32));
        p.Fill(Shape.Circle(c, 28), Paint.Vertical(4, Palette.ConfirmLight, 60, Palette.Confirm));
        p.Stroke(Shape.Circle(c, 22.5f), 2, Color.White.WithAlpha(0.45f));
        // The "S" is two arcs that meet at (32, 33.5): 26 + 7.5 from above and 41 − 7.5 from
        // below. The lower one ends at 510°, not 150°, so that it sweeps 240° upwards from 270°
        // through the right side and the bottom.
        var s = Shape.Arc(V(32, 26), 7.5f, 5.5f, Deg(90), Deg(330)) |
                Shape.Arc(V(32, 41), 7.5f, 5.5f, Deg(270), Deg(510)) |
                Shape.Line(V(32, 13), V(32, 54), 4.5f);
        p.Fill(s, Color.White);
        p.DropShadow(V(0, 2), 3, Palette.Shadow);
    }

    public static void Glow(Painter p)
    {
        var c = V(150, 150);
        for (var i = 0; i < 12; i++)
        {
            // Twelve rays 30° apart, each 0.1 radians to either side of its axis, so about 30
            // units wide at the rim.
            var a = Deg(i * 30);
            var ray = Shape.Polygon(c, c + new Vector2(MathF.Cos(a - 0.1f), MathF.Sin(a - 0.1f)) * 150,
                c + new Vector2(MathF.Cos(a + 0.1f), MathF.Sin(a + 0.1f)) * 150);
            p.FillSoft(ray, Paint.Radial(c, 150, (0, Color.White.WithAlpha(0.35f)), (1, Color.White.WithAlpha(0))), 2);
        }
        // Painted over the rays, it nearly hides them in the middle, where its alpha is 0.95. It
        // reaches zero at the rim, so the circle has no visible edge.
        p.Fill(Shape.Circle(c, 150), Paint.Radial(c, 150,
            (0, Color.White.WithAlpha(0.95f)), (0.3f, Color.White.WithAlpha(0.55f)), (0.65f, Color.White.WithAlpha(0.15f)), (1, Color.White.WithAlpha(0))));
    }

    public static void Padlock(Painter p)
    {
        PadlockAt(p, V(48, 56), 1f);
        p.DropShadow(V(0, 3), 4, Palette.Shadow);
    }

    /// <summary>A padlock about 72 × 96 units at <paramref name="scale"/> 1, centred on <paramref name="c"/>.</summary>
    public static void PadlockAt(Painter p, Vector2 c, float scale)
    {
        Vector2 At(float x, float y) => c + new Vector2(x, y) * scale;
        // The upper half ring continues into legs at its own radius of 22. They run down to y = 0,
        // below the body's top at −6, so the body painted later hides their ends.
        var shackle = Shape.Arc(At(0, -16), 22 * scale, 10 * scale, Deg(180), Deg(360)) |
                      Shape.Line(At(-22, -16), At(-22, 0), 10 * scale) | Shape.Line(At(22, -16), At(22, 0), 10 * scale);
        p.Fill(shackle, Paint.Linear(At(-28, 0), Palette.SteelLight, At(28, 0), Palette.SteelDark));
        p.Fill(Shape.Arc(At(0, -16), 22 * scale, 3 * scale, Deg(200), Deg(250)), Color.White.WithAlpha(0.7f));

        // RoundedRect wants a corner and a size, so the corner goes through At while the size is
        // scaled by hand.
        var body = Shape.RoundedRect(At(-34, -6).X, At(-34, -6).Y, 68 * scale, 52 * scale, 14 * scale);
        p.Fill(body.Offset(0, 4 * scale), Palette.GoldDeep);
        p.Fill(body, Paint.Vertical(At(0, -6).Y, Palette.Gold, At(0, 46).Y, Palette.GoldDark));
        p.Fill(Shape.RoundedRect(At(-26, -1).X, At(-26, -1).Y, 52 * scale, 9 * scale, 4.5f * scale), Palette.GoldLight.WithAlpha(0.7f));
        var keyhole = Shape.Circle(At(0, 14), 7 * scale) | Shape.Polygon(At(-4, 16), At(4, 16), At(6, 32), At(-6, 32)).Grow(1.5f * scale);
        p.Fill(keyhole, Palette.Text.WithAlpha(0.85f));
    }

    public static void Spinner(Painter p)
    {
        var c = V(48, 48);
        p.Stroke(Shape.Circle(c, 36), 11, Palette.Text.WithAlpha(0.12f));
        var start = Deg(-90);
        const float turn = 290f / 360f;
        // The gradient starts a little before the arc, so the tail's round cap fades too.
        const float lead = 14f / 360f;
        // The gradient's stops are shifted by lead to match its earlier start: the arc begins at t
        // = 14/360, with about 6% alpha, and ends at 304/360. Without the lead, the cap behind the
        // start would wrap round to t near 1 and take the brightest colour.
        p.Fill(Shape.Arc(c, 36, 11, start, start + turn * MathF.Tau),
            Paint.Conic(c, start - lead * MathF.Tau, (0, Palette.Orange.WithAlpha(0)), (lead + turn * 0.7f, Palette.Orange), (lead + turn, Palette.OrangeLight)));
    }

    public static void RoundButton(Painter p)
    {
        var c = V(70, 68);
        // Three discs of one radius at offsets 8, 6 and 0 make the shadow, the grey edge and the
        // face, in that order.
        p.FillSoft(Shape.Circle(c + V(0, 8), 62), Palette.Shadow, 4);
        p.Fill(Shape.Circle(c + V(0, 6), 62), Palette.Hex(0xC8C8C8));
        p.Fill(Shape.Circle(c, 62), Paint.Vertical(6, Color.White, 130, Palette.Hex(0xE8E8E8)));
        p.Stroke(Shape.Circle(c, 56), 3, Color.White.WithAlpha(0.8f));
    }

    /// <summary>A 9-slice tile: 32-unit borders, see docs/art.md.</summary>
    public static void WoodFrame(Painter p)
    {
        var outer = Shape.RoundedRect(2, 2, 92, 92, 30);
        var inner = Shape.RoundedRect(26, 26, 44, 44, 12);
        var frame = outer - inner;
        // Only the outer shape moves down, which leaves a 2 unit lip at the bottom; the hole is
        // cut unmoved and stays clear.
        p.Fill(outer.Offset(0, 2) - inner, Palette.WoodDeep);
        p.Fill(frame, Paint.Vertical(2, Palette.WoodLight, 94, Palette.WoodDark));
        p.Fill(Shape.RoundedRect(8, 8, 80, 80, 24).Outline(2.5f), Palette.WoodLight.WithAlpha(0.55f));
        // Atop keeps the alpha already there, so the soft edge of this inner rim cannot spill into
        // the transparent hole.
        p.Fill(inner.Grow(4) - inner, Palette.WoodDeep, Blend.Atop);
        foreach (var (x, y) in new[] { (14f, 14f), (82f, 14f), (14f, 82f), (82f, 82f) })
        {
            p.Fill(Shape.Circle(x, y + 1, 3.6f), Palette.WoodDeep);
            p.Fill(Shape.Circle(x, y, 3.4f), Paint.Vertical(y - 3, Palette.SteelLight, y + 3, Palette.SteelDark));
        }
    }
}
