using System.Numerics;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;

namespace Wrenmark.Engine.World;

/// <summary>Draws a sprite at the object, its pixels per unit giving its world size, around the sprite's pivot.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>The sprite's rectangle in the object's local space (world units).</summary>
    public RectF LocalBounds
    {
        get
        {
            if (Sprite is not { } s || s.PixelsPerUnit <= 0) return default;
            var w = s.Rect.Width / s.PixelsPerUnit;
            var h = s.Rect.Height / s.PixelsPerUnit;
            return new RectF(-s.Pivot.X * w, -s.Pivot.Y * h, w, h);
        }
    }

    internal override void Draw(DrawList list, Matrix3x2 toPixels)
    {
        if (Sprite is not { Texture.IsAlive: true } sprite || Color.A <= 0) return;
        var q = ScreenQuad.From(toPixels, LocalBounds);
        var source = sprite.Rect;
        if (q.Mirrored != FlipX) source = source with { Width = -source.Width };
        if (FlipY) source = source with { Height = -source.Height };
        list.DrawTexture(sprite.Texture, source, q.Rect, Color, q.Rotation);
    }
}
