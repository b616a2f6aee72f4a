/*
 * Paints button icons onto the Painter passed in, at fixed coordinates in a square whose y grows
 * downwards. Coloured icons lay their pieces from back to front and end with Finish, while white
 * glyphs are combined into one Shape and handed to Glyph. Both routes end in DropShadow, which
 * works from the alpha of the whole canvas, so it has to follow the last piece, and anything
 * painted beforehand gets a shadow too. The canvas is the only state the steps share.
 */
using System.Numerics;
using Wrenmark.Engine.Media;
using static Wrenmark.Art.ArtMath;

namespace Wrenmark.Art;

/// <summary>
/// Icons for round buttons, 96 units square. Coloured icons sit on cream buttons; glyphs are white with a
/// soft shadow, for orange, green or red buttons.
/// </summary>
internal static class IconArt
{
    private const float Stroke = 12;

    /// <summary>
    /// Call once, after the last fill: a second call would also cast a shadow from the first
    /// shadow.
    /// </summary>
    private static void Finish(Painter p) => p.DropShadow(V(0, 3), 3, Palette.Shadow);

    private static void Glyph(Painter p, Shape glyph)
    {
        p.Fill(glyph, Color.White);
        p.DropShadow(V(0, 3), 2, Palette.Text.WithAlpha(0.35f));
    }

    public static void Gift(Painter p)
    {
        p.Fill(Shape.RoundedRect(18, 44, 60, 42, 8), Paint.Vertical(44, Palette.DangerLight, 86, Palette.Hex(0xC62828)));
        p.Fill(Shape.RoundedRect(12, 32, 72, 18, 7), Paint.Vertical(32, Palette.Hex(0xFF6F60), 50, Palette.Danger));
        p.Fill(Shape.RoundedRect(18, 50, 60, 5, 0), Palette.Hex(0xB71C1C).WithAlpha(0.35f));
        p.Fill(Shape.RoundedRect(41, 32, 14, 54, 2), Paint.Vertical(32, Palette.GoldLight, 86, Palette.GoldDark));
        // The loops mirror each other about x = 48 (48 − 14 and 48 + 14), and each turns about its
        // own centre, so tilting does not move it.
        var loopL = Shape.Ellipse(34, 23, 14, 8.5f).Rotate(Deg(28), V(34, 23));
        var loopR = Shape.Ellipse(62, 23, 14, 8.5f).Rotate(Deg(-28), V(62, 23));
        p.Fill(loopL | loopR, Palette.Gold);
        p.Fill(Shape.Ellipse(35, 23, 6.5f, 3.5f).Rotate(Deg(28), V(35, 23)) | Shape.Ellipse(61, 23, 6.5f, 3.5f).Rotate(Deg(-28), V(61, 23)), Palette.GoldDeep);
        // The knot goes on last because it hides the place where the loops meet.
        p.Fill(Shape.Circle(48, 30, 7), Palette.GoldDark);
        Finish(p);
    }

    /// <summary>A megaphone calling out a special offer.</summary>
    public static void Action(Painter p)
    {
        // Grow pushes the outline out by 3 units and rounds the corners, so the cone covers more
        // than its four points suggest.
        var cone = Shape.Polygon(V(24, 38), V(62, 18), V(62, 78), V(24, 58)).Grow(3);
        p.Fill(Shape.Capsule(34, 60, 40, 78, 6), Palette.WoodDark);
        p.Fill(cone, Paint.Vertical(16, Palette.OrangeLight, 80, Palette.Orange));
        p.Fill(Shape.RoundedRect(10, 36, 18, 24, 6), Paint.Vertical(36, Palette.DangerLight, 60, Palette.Danger));
        p.Fill(Shape.Ellipse(63, 48, 8, 31), Paint.Vertical(17, Palette.GoldLight, 79, Palette.GoldDark));
        p.Fill(Shape.Ellipse(64, 48, 4, 22), Palette.GoldDeep.WithAlpha(0.6f));
        // Angle 0 points right, so both arcs open away from the mouth. The inner one begins at x =
        // 66 + 16 − 2.5 = 79.5, clear of the mouth's edge at 63 + 8 = 71.
        p.Fill(Shape.Arc(V(66, 48), 16, 5, Deg(-35), Deg(35)) | Shape.Arc(V(66, 48), 26, 5, Deg(-40), Deg(40)), Palette.Orange);
        Finish(p);
    }

    public static void Video(Painter p)
    {
        p.Fill(Shape.RoundedRect(12, 20, 72, 56, 18), Paint.Vertical(20, Palette.VioletLight, 76, Palette.Violet));
        p.Fill(Shape.RoundedRect(20, 26, 56, 12, 6), Color.White.WithAlpha(0.18f));
        // The corners average to (48, 48), the middle of the screen, so the triangle looks centred
        // though its box is not.
        p.Fill(Shape.Polygon(V(41, 35), V(41, 61), V(62, 48)).Grow(3.5f), Color.White);
        Finish(p);
    }

    public static void Chat(Painter p)
    {
        // Body and tail are joined before filling, so one gradient runs through both without a
        // seam.
        var bubble = Shape.RoundedRect(10, 16, 76, 52, 24) | Shape.Polygon(V(24, 58), V(20, 84), V(46, 64)).Grow(2);
        p.Fill(bubble, Paint.Vertical(16, Palette.Hex(0x81D4FA), 84, Palette.Hex(0x29B6F6)));
        foreach (var x in new[] { 30f, 48f, 66f }) p.Fill(Shape.Circle(x, 42, 6), Color.White);
        Finish(p);
    }

    /// <summary>Reading the chat again: a green ring of an arrow turning clockwise.</summary>
    public static void Refresh(Painter p)
    {
        var green = Paint.Vertical(14, Palette.GrassLight, 82, Palette.Confirm);
        p.Fill(Shape.Arc(V(48, 50), 28, Stroke, Deg(-60), Deg(230)), green);
        // The ring's starting point on its centre line, about (62, 25.8). The head's corners are
        // fixed offsets from it, so a new angle here must match the arc's and moves the head
        // without turning it.
        var tip = V(48, 50) + new Vector2(MathF.Cos(Deg(-60)), MathF.Sin(Deg(-60))) * 28;
        p.Fill(Shape.Polygon(tip + V(-16, -4), tip + V(14, -10), tip + V(6, 20)).Grow(2), green);
        Finish(p);
    }

    public static void Build(Painter p)
    {
        // The gradient runs along (14, 10), almost square to the handle's (30, −38). It is near
        // its dark end on the handle's centre line, which leaves the lighter wood on the upper
        // left side.
        p.Fill(Shape.Capsule(26, 80, 56, 42, 6.5f), Paint.Linear(V(20, 60), Palette.WoodLight, V(34, 70), Palette.WoodDark));
        var head = Shape.RoundedRect(36, 22, 50, 22, 6).Rotate(Deg(40), V(61, 33));
        p.Fill(head, Paint.Vertical(14, Palette.SteelLight, 52, Palette.SteelDark));
        // Turned about the head's centre (61, 33), not its own, so the highlight keeps its place
        // on the tilted head.
        p.Fill(Shape.RoundedRect(40, 26, 42, 6, 3).Rotate(Deg(40), V(61, 33)), Color.White.WithAlpha(0.5f));
        Finish(p);
    }

    /// <summary>Eggs become coins: an egg, a coin and two green arrows turning between them.</summary>
    public static void Converter(Painter p)
    {
        ItemArt.EggAt(p, V(28, 36), 0.55f);
        ItemArt.CoinAt(p, V(67, 62), 18);
        var green = Palette.Confirm;
        p.Fill(Shape.Arc(V(48, 50), 32, 7, Deg(255), Deg(330)), green);
        // The head sits 8° past the arc's end, about 4.5 units at radius 32, and its base reaches
        // back 9, so the two overlap. Adding 90° gives the direction of travel along the circle.
        p.Fill(Head(V(48, 50) + Polar(Deg(338), 32), Deg(338 + 90)), green);
        p.Fill(Shape.Arc(V(48, 50), 32, 7, Deg(75), Deg(150)), green);
        p.Fill(Head(V(48, 50) + Polar(Deg(158), 32), Deg(158 + 90)), green);
        Finish(p);
    }

    public static void BuyCoins(Painter p)
    {
        // CoinAt adds no shadow unless asked, which leaves Finish to cast a single one for coin
        // and badge.
        ItemArt.CoinAt(p, V(42, 44), 30);
        p.Fill(Shape.Circle(70, 70, 17), Paint.Vertical(53, Palette.ConfirmLight, 87, Palette.Confirm));
        p.Fill(Shape.Line(V(70, 62), V(70, 78), 6) | Shape.Line(V(62, 70), V(78, 70), 6), Color.White);
        Finish(p);
    }

    public static void CashOut(Painter p)
    {
        var pivot = V(40, 54);
        // Pieces of the banknote share this pivot so they stay aligned. Only shapes turn; the
        // gradient stays vertical because paints are sampled in canvas units.
        Shape Turn(Shape s) => s.Rotate(Deg(-10), pivot);
        p.Fill(Turn(Shape.RoundedRect(8, 32, 66, 44, 8)), Paint.Vertical(30, Palette.Hex(0x81C784), 78, Palette.Confirm));
        p.Fill(Turn(Shape.RoundedRect(14, 38, 54, 32, 5).Outline(2.5f)), Palette.Hex(0x2E7D32).WithAlpha(0.5f));
        p.Fill(Turn(Shape.Circle(41, 54, 9)), Palette.Hex(0xC8E6C9));
        p.Fill(Turn(Shape.Circle(41, 54, 9).Outline(2)), Palette.Hex(0x2E7D32).WithAlpha(0.5f));
        var arrow = Shape.Line(V(58, 60), V(80, 30), 9) | Shape.Path(9, V(64, 28), V(81, 28), V(82, 46));
        // The arrow grown by 3 is painted first and shows as a white border around the orange one.
        p.Fill(arrow.Grow(3), Color.White);
        p.Fill(arrow, Paint.Vertical(24, Palette.OrangeLight, 64, Palette.Orange));
        Finish(p);
    }

    public static void Close(Painter p) =>
        Glyph(p, Shape.Line(V(28, 28), V(68, 68), Stroke) | Shape.Line(V(68, 28), V(28, 68), Stroke));

    public static void Back(Painter p) =>
        Glyph(p, Shape.Line(V(26, 48), V(72, 48), Stroke) | Shape.Path(Stroke, V(46, 26), V(24, 48), V(46, 70)));

    public static void Menu(Painter p) =>
        Glyph(p, Shape.Line(V(22, 28), V(74, 28), Stroke) | Shape.Line(V(22, 48), V(74, 48), Stroke) | Shape.Line(V(22, 68), V(74, 68), Stroke));

    public static void Remove(Painter p)
    {
        var lid = Shape.Line(V(20, 26), V(76, 26), 9) | Shape.RoundedRect(38, 12, 20, 14, 5);
        var bin = Shape.Polygon(V(25, 36), V(71, 36), V(66, 82), V(30, 82)).Grow(3);
        var slots = Shape.Line(V(38, 46), V(39, 72), 5) | Shape.Line(V(48, 46), V(48, 72), 5) | Shape.Line(V(58, 46), V(57, 72), 5);
        // The slots are cut from the bin alone, so the button's colour shows through them and the
        // lid stays whole.
        Glyph(p, lid | (bin - slots));
    }

    public static void Settings(Painter p)
    {
        var c = V(48, 48);
        var gear = Shape.Circle(c, 26);
        // Each tooth starts upright above the centre, from y = 11 to 33. The disc's top is at 48 −
        // 26 = 22, so a tooth overlaps it by 11 units and leaves no gap after turning.
        for (var i = 0; i < 8; i++)
            gear = gear | Shape.RoundedRect(39, 11, 18, 22, 5).Rotate(Deg(i * 45), c);
        // The hole is cut after Grow; cutting it earlier would let Grow shrink it.
        Glyph(p, gear.Grow(1) - Shape.Circle(c, 11));
    }

    /// <summary>
    /// Offset from a centre, angle in radians; with y downwards, 90° points down.
    /// </summary>
    private static Vector2 Polar(float angle, float r) => new(MathF.Cos(angle) * r, MathF.Sin(angle) * r);

    /// <summary>A rounded arrow head at <paramref name="tip"/> pointing along <paramref name="angle"/>.</summary>
    private static Shape Head(Vector2 tip, float angle)
    {
        // The foremost corner lies 6 units ahead of the given point and the base 9 behind it,
        // before Grow adds 2 all round.
        var dir = Polar(angle, 1);
        var side = new Vector2(-dir.Y, dir.X);
        return Shape.Polygon(tip + dir * 6, tip - dir * 9 + side * 10, tip - dir * 9 - side * 10).Grow(2);
    }
}
