/*
 * Paints the avatar back to front, later fills covering earlier ones: backdrop, orange body, then
 * the head from HenFace, which lays no backdrop of its own.
 */
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using static Wrenmark.Art.ArtMath;

namespace Wrenmark.Art;

/// <summary>The default player picture: a smiling hen on cream, shown inside a round rim.</summary>
internal static class AvatarArt
{
    /// <summary>
    /// The shapes use fixed coordinates for a 128-unit square, so changing this resizes the canvas
    /// without scaling the hen.
    /// </summary>
    public const float Size = 128;

    public static void Avatar(Painter p)
    {
        p.Clear(Palette.CreamDark);
        p.Fill(Shape.RoundedRect(new RectF(-4, -4, Size + 8, Size + 8), 0), Paint.Radial(V(64, 56), 90, Palette.Cream, Palette.CreamDark));
        // Spans y 102 to 182, so the canvas edge at 128 cuts it off and the head hides its top.
        p.Fill(Shape.Ellipse(64, 142, 58, 40), Paint.Vertical(104, Palette.Orange, 140, Palette.Hex(0xEF6C00)));
        HenFace(p);
    }

    /// <summary>The hen's head with its comb, in the 128-unit square.</summary>
    public static void HenFace(Painter p)
    {
        var comb = Shape.Circle(50, 30, 11) | Shape.Circle(64, 23, 13) | Shape.Circle(78, 30, 11);
        p.Fill(comb, Paint.Vertical(12, Palette.DangerLight, 40, Palette.Comb));
        var head = Shape.Circle(64, 70, 40);
        p.FillSoft(head.Offset(0, 3), Palette.Shadow, 3);
        p.Fill(head, Paint.Vertical(30, Palette.Feather, 110, Palette.FeatherShade));

        foreach (var x in new[] { 48f, 80f })
        {
            p.Fill(Shape.Circle(x, 64, 6.5f), Palette.Text);
            p.Fill(Shape.Circle(x - 2, 62, 2.4f), Color.White);
            // Steps outward from the centre line at 64: the eye at 48 gets its cheek at 40, the
            // one at 80 at 88.
            p.Fill(Shape.Ellipse(x + (x < 64 ? -8 : 8), 82, 8, 5), Palette.Blush.WithAlpha(0.55f));
        }
        p.Fill(Shape.Ellipse(64, 94, 5, 7), Palette.Comb);
        p.Fill(Shape.Polygon(V(55, 76), V(73, 76), V(64, 89)).Grow(3), Paint.Vertical(72, Palette.GoldLight, 92, Palette.Beak));
    }
}
