using System.Numerics;
using Wrenmark.Engine.Media;

namespace Wrenmark.Engine.UI;

/// <summary>A whole texture stretched over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }

    internal override void Draw(UiDrawContext ctx, Matrix3x2 toPixels)
    {
        if (RectTransform is not { } rt || Texture is not { IsAlive: true } texture) return;
        var color = DrawnColor;
        if (color.A <= 0) return;
        var q = ScreenQuad.From(toPixels, rt.LocalRect);
        var source = new RectF(0, 0, q.Mirrored ? -texture.Width : texture.Width, texture.Height);
        ctx.List.DrawTexture(texture, source, q.Rect, color, q.Rotation);
    }
}
