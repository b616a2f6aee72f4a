using System.Numerics;
using Wrenmark.Engine.Media;
using static Wrenmark.Art.ArtMath;

namespace Wrenmark.Art;

/// <summary>
/// The layers of a field cell. Every layer is drawn in a frame centred on the cell, so the scene stacks
/// them at one position: ground, background square, hay, hen, jacket, highlight.
/// </summary>
internal static class CellArt
{
    public const float CellSize = 220;
    public const float LayerSize = 200;

    /// <summary>The colours of a tile's ground in one theme: lip, top and bottom of the face, light, tufts.</summary>
    public sealed record GroundLook(Color Shade, Color Light, Color Dark, Color Pale, Color Deep);

    public static readonly GroundLook Grass = new(Palette.GrassShade, Palette.GrassLight, Palette.GrassDark, Palette.GrassPale, Palette.GrassDeep);

    /// <summary>The same lawn in low warm light.</summary>
    public static readonly GroundLook Dusk = new(Palette.Hex(0x5E6A22), Palette.Hex(0xB8B84A), Palette.Hex(0x7E8A30), Palette.Hex(0xFFD98A), Palette.Hex(0x4E5A22));

    public static readonly GroundLook Snow = new(Palette.Hex(0xA9C1D8), Palette.Hex(0xFFFFFF), Palette.Hex(0xDCE8F3), Palette.Hex(0xFFFFFF), Palette.Hex(0xB7CCDD));

    public static Action<Painter> Ground(GroundLook look) => p => Tile(p, look, locked: false);

    /// <summary>Locked ground stays quiet: dimmed, its padlock laid on by the scene.</summary>
    public static Action<Painter> Locked(GroundLook look) => p => Tile(p, look, locked: true);

    private static void Tile(Painter p, GroundLook look, bool locked)
    {
        Color Tone(Color c) => locked ? Palette.Mix(Palette.Mix(c, Palette.SteelDark, 0.3f), Palette.Text, 0.18f) : c;

        var lip = Shape.RoundedRect(4, 12, 212, 204, 36);
        var face = Shape.RoundedRect(4, 4, 212, 202, 36);
        p.Fill(lip, Tone(look.Shade));
        p.Fill(face, Paint.Vertical(4, Tone(look.Light), 206, Tone(look.Dark)));
        p.FillSoft(Shape.RoundedRect(20, 16, 180, 70, 30), Tone(look.Pale).WithAlpha(0.22f), 10, Blend.Atop);

        // A few tufts and specks so the tile reads as grass without getting busy.
        var rnd = Seeded(locked ? 11 : 7);
        for (var i = 0; i < 9; i++)
        {
            var x = rnd.Range(34, 186);
            var y = rnd.Range(40, 184);
            var tuft = Shape.Path(3.2f, V(x - 6, y - 4), V(x - 2, y + 6)) |
                       Shape.Path(3.2f, V(x, y - 9), V(x + 1, y + 6)) |
                       Shape.Path(3.2f, V(x + 7, y - 3), V(x + 3, y + 6));
            p.Fill(tuft & face, Tone(look.Deep).WithAlpha(0.55f));
        }
        for (var i = 0; i < 7; i++)
        {
            var c = V(rnd.Range(30, 190), rnd.Range(30, 186));
            p.Fill(Shape.Ellipse(c.X, c.Y, rnd.Range(3, 5), rnd.Range(2, 3.5f)) & face, Tone(look.Pale).WithAlpha(0.6f));
        }
    }

    /// <summary>A little darker than the jacket, so a hen in the same colour still stands out on it.</summary>
    public static void BackgroundSquare(Painter p)
    {
        var lip = Shape.RoundedRect(4, 10, 188, 182, 36);
        var face = Shape.RoundedRect(4, 4, 188, 182, 36);
        p.Fill(lip, Palette.Hex(0xB4B4B4));
        p.Fill(face, Paint.Vertical(4, Palette.Hex(0xF0F0F0), 186, Palette.Hex(0xD6D6D6)));
        p.Stroke(Shape.RoundedRect(12, 12, 172, 166, 28), 4, Color.White.WithAlpha(0.6f));
    }

    public static void Highlight(Painter p)
    {
        var ring = Shape.RoundedRect(14, 14, 212, 212, 40);
        p.FillSoft(ring.Outline(10), Color.White.WithAlpha(0.45f), 7);
        p.Fill(ring.Outline(9), Color.White);
        p.Fill(Shape.RoundedRect(19, 19, 202, 202, 35), Color.White.WithAlpha(0.16f));
    }

    public static void Hay(Painter p)
    {
        var c = V(100, 150);
        var rnd = Seeded(3);
        // A ragged rim of small tufts melted into one pile.
        var pile = Shape.Ellipse(c.X, c.Y, 80, 25);
        for (var i = 0; i < 26; i++)
        {
            var a = i * MathF.Tau / 26 + rnd.Range(-0.08f, 0.08f);
            pile = pile.SmoothUnion(Shape.Circle(c + new Vector2(MathF.Cos(a) * 78, MathF.Sin(a) * 24), rnd.Range(5, 8)), 5);
        }
        p.FillSoft(pile.Offset(0, 10), Palette.Shadow, 7);
        p.Fill(pile.Offset(0, 6), Palette.HayDeep);
        p.Fill(pile, Paint.Vertical(c.Y - 30, Palette.HayLight, c.Y + 30, Palette.HayDark));
        p.FillSoft(Shape.Ellipse(c.X, c.Y - 3, 54, 13), Palette.HayDeep.WithAlpha(0.45f), 6);

        // Straws laid round the nest, a few poking out over the rim.
        for (var i = 0; i < 130; i++)
        {
            var a = rnd.Range(0, MathF.Tau);
            var rim = MathF.Sqrt(rnd.Range(0.15f, 1f)) * (i % 9 == 0 ? 1.1f : 0.97f);
            var at = c + new Vector2(MathF.Cos(a) * 78 * rim, MathF.Sin(a) * 23 * rim);
            var tangent = MathF.Atan2(MathF.Cos(a) * 23, -MathF.Sin(a) * 78) + rnd.Range(-0.35f, 0.35f);
            var len = rnd.Range(10, 24);
            var dir = new Vector2(MathF.Cos(tangent), MathF.Sin(tangent)) * len / 2;
            var colour = (i % 4) switch { 0 => Palette.HayDark, 1 => Palette.HayLight, 2 => Palette.Hay, _ => Palette.HayDeep };
            p.Fill(Shape.Line(at - dir, at + dir, 2.8f), colour.WithAlpha(0.85f));
        }
    }

    // The hen faces left and stands on the hay; its jacket is cut from the same body.
    private static Shape HenBody()
    {
        var body = Shape.Ellipse(106, 120, 58, 42);
        var head = Shape.Circle(74, 72, 30);
        var tail = Shape.Capsule(146, 108, 166, 70, 13) | Shape.Capsule(150, 112, 178, 88, 11);
        return body.SmoothUnion(head, 18).SmoothUnion(tail, 12);
    }

    // Over the back and belly, leaving head, tail and feet in feathers.
    private static Shape JacketShape() =>
        HenBody() & Shape.Circle(110, 204, 106) & Shape.Circle(78, 128, 80);

    private static Shape Wing() =>
        Shape.Ellipse(114, 124, 28, 17).SmoothUnion(Shape.Circle(142, 116, 6), 14).Rotate(Deg(-10), V(118, 122));

    /// <summary>Where the hen's eye sits in its picture, and a picture of that eye shut.</summary>
    public static readonly Vector2 HenEye = V(64, 66);

    public const float EyelidSize = 24;

    /// <summary>The eye shut: feather over the eye, and the lid's line.</summary>
    public static void HenEyelid(Painter p)
    {
        var c = V(EyelidSize / 2, EyelidSize / 2);
        p.Fill(Shape.Circle(c, 8), Palette.Mix(Palette.Feather, Palette.FeatherShade, 0.2f));
        p.Fill(Shape.Arc(c - V(0, 2), 5.5f, 2.6f, Deg(15), Deg(165)), Palette.Text);
    }

    public static void Hen(Painter p)
    {
        // Feet first: the body covers their tops.
        foreach (var x in new[] { 94f, 118f })
        {
            p.Fill(Shape.Line(V(x, 154), V(x, 168), 6), Palette.Beak);
            p.Fill(Shape.Path(5, V(x - 9, 170), V(x, 167), V(x + 8, 171)), Palette.Beak);
        }

        var comb = Shape.Circle(60, 44, 10) | Shape.Circle(73, 37, 11.5f) | Shape.Circle(87, 44, 9.5f);
        p.Fill(comb, Paint.Vertical(28, Palette.DangerLight, 52, Palette.Comb));

        var body = HenBody();
        p.Fill(body, Paint.Vertical(42, Palette.Feather, 162, Palette.FeatherShade));
        p.FillSoft(Shape.Ellipse(108, 150, 48, 14), Palette.Hex(0xE2D6BC).WithAlpha(0.7f), 9, Blend.Atop);
        p.Fill(Wing(), Palette.FeatherShade);
        p.Fill(Shape.Capsule(156, 84, 168, 74, 3) | Shape.Capsule(158, 96, 172, 90, 3), Palette.FeatherShade);

        var beak = Shape.Polygon(V(50, 66), V(34, 74), V(50, 82)).Grow(3);
        p.Fill(beak, Paint.Vertical(64, Palette.GoldLight, 84, Palette.Beak));
        p.Fill(Shape.Ellipse(50, 90, 5.5f, 8), Palette.Comb);

        p.Fill(Shape.Circle(HenEye, 6), Palette.Text);
        p.Fill(Shape.Circle(HenEye - V(2, 2), 2.2f), Color.White);
        p.Fill(Shape.Ellipse(80, 82, 8, 5), Palette.Blush.WithAlpha(0.55f));
        p.DropShadow(V(0, 4), 5, Palette.Shadow);
    }

    /// <summary>White, with grey seams, buttons and hem that turn into darker shades of the tint.</summary>
    public static void HenJacket(Painter p)
    {
        var jacket = JacketShape();
        p.Fill(jacket, Paint.Vertical(96, Color.White, 160, Palette.Hex(0xE4E4E4)));
        // Darker edge and hem so the jacket keeps its outline on a square of its own colour.
        // Details go atop, so the jacket's edge is never wider than the body under it.
        p.Fill(jacket.Outline(5), Palette.Hex(0xC2C2C2), Blend.Atop);
        p.Fill(Shape.Circle(110, 204, 106).Outline(7), Palette.Hex(0xF8F8F8), Blend.Atop);
        var wing = Wing();
        p.Fill(wing, Palette.Hex(0xE2E2E2), Blend.Atop);
        p.Fill(wing.Outline(3), Palette.Hex(0xBDBDBD), Blend.Atop);
        foreach (var y in new[] { 116f, 132f })
        {
            p.Fill(Shape.Circle(64, y, 4.4f), Palette.Hex(0xB0B0B0), Blend.Atop);
            p.Fill(Shape.Circle(63, y - 1, 1.6f), Color.White.WithAlpha(0.8f), Blend.Atop);
        }
    }
}
