using System.Numerics;
using Wrenmark.Engine.Media;

namespace Wrenmark.Engine.UI;

/// <summary>A whole texture stretched over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }

    /// <summary>Corner radius in canvas units; half the short side cuts a circle (a round avatar).</summary>
    public float CornerRadius { get; set; }

    internal override void Draw(UiDrawContext ctx, Matrix3x2 toPixels)
    {
        if (RectTransform is not { } rt || Texture is not { IsAlive: true } texture) return;
        var color = DrawnColor;
        if (color.A <= 0) return;
        var q = ScreenQuad.From(toPixels, rt.LocalRect);
        var source = new RectF(0, 0, q.Mirrored ? -texture.Width : texture.Width, texture.Height);
        var radius = MathF.Min(CornerRadius * q.UnitsToPixels, MathF.Min(q.Rect.Width, q.Rect.Height) / 2);
        if (radius > 0) ctx.List.DrawTextureRounded(texture, source, q.Rect, color, radius, q.Rotation);
        else ctx.List.DrawTexture(texture, source, q.Rect, color, q.Rotation);
    }
}
