using System.Numerics;

namespace Wrenmark.Engine.UI;

/// <summary>
/// A local rectangle carried through an affine map into window pixels, in the form a draw command takes:
/// an upright rectangle about the same centre, a clockwise rotation and whether the picture is mirrored.
/// </summary>
internal readonly record struct ScreenQuad(RectF Rect, float Rotation, bool Mirrored, float UnitsToPixels)
{
    public static ScreenQuad From(Matrix3x2 toPixels, RectF local)
    {
        var tl = Vector2.Transform(new Vector2(local.X, local.YMax), toPixels);
        var tr = Vector2.Transform(new Vector2(local.XMax, local.YMax), toPixels);
        var bl = Vector2.Transform(new Vector2(local.X, local.Y), toPixels);
        var u = tr - tl;
        var v = bl - tl;
        var centre = tl + (u + v) / 2;
        var mirrored = u.X * v.Y - u.Y * v.X < 0;
        var axis = mirrored ? -u : u;
        var w = u.Length();
        var h = v.Length();
        var rotation = MathF.Abs(axis.Y) < 1e-4f && axis.X >= 0 ? 0f : MathF.Atan2(axis.Y, axis.X) * 180f / MathF.PI;
        var scale = local.Width > 0 ? w / local.Width : local.Height > 0 ? h / local.Height : 0;
        return new ScreenQuad(new RectF(centre.X - w / 2, centre.Y - h / 2, w, h), rotation, mirrored, scale);
    }
}
