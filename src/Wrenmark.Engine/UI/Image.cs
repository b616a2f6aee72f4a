using System.Numerics;
using Wrenmark.Engine.Media;

namespace Wrenmark.Engine.UI;

/// <summary>A sprite, a material's texture or a plain (optionally rounded) colour filling the rectangle.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>When its main texture is set, that texture is drawn instead of the sprite.</summary>
    public Material? Material { get; set; }

    /// <summary>Corner radius in canvas units; a picture is cut to the rounded shape (half the short side makes a circle).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Keeps the picture's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Share of the rectangle drawn, from the left (0..1).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    internal override void Draw(UiDrawContext ctx, Matrix3x2 toPixels)
    {
        if (RectTransform is not { } rt) return;
        var color = DrawnColor;
        if (color.A <= 0 || _fillAmount <= 0) return;
        var rect = rt.LocalRect;
        Texture2D? texture;
        RectF source;
        if (Material?.MainTexture is { IsAlive: true } main)
        {
            texture = main;
            source = new RectF(0, 0, main.Width, main.Height);
        }
        else if (Sprite is { Texture.IsAlive: true } sprite)
        {
            texture = sprite.Texture;
            source = sprite.Rect;
        }
        else
        {
            texture = null;
            source = default;
        }

        if (texture is not null && PreserveAspect && source.Height > 0 && rect.Height > 0)
            rect = FitAspect(rect, source.Width / source.Height);
        if (_fillAmount < 1f)
        {
            rect = rect with { Width = rect.Width * _fillAmount };
            source = source with { Width = source.Width * _fillAmount };
        }

        var q = ScreenQuad.From(toPixels, rect);
        var radius = MathF.Max(0, MathF.Min(CornerRadius * q.UnitsToPixels, MathF.Min(q.Rect.Width, q.Rect.Height) / 2));
        if (texture is null)
        {
            ctx.List.FillRect(q.Rect, color, radius, q.Rotation);
        }
        else
        {
            if (q.Mirrored) source = source with { Width = -source.Width };
            if (radius > 0) ctx.List.DrawTextureRounded(texture, source, q.Rect, color, radius, q.Rotation);
            else ctx.List.DrawTexture(texture, source, q.Rect, color, q.Rotation);
        }
    }

    /// <summary>Rounded corners take no presses: a round button's corners belong to what lies beneath.</summary>
    internal override bool Hit(Vector2 local)
    {
        if (RectTransform is not { } rt) return false;
        var r = rt.LocalRect;
        if (!r.Contains(local)) return false;
        var radius = MathF.Min(CornerRadius, MathF.Min(r.Width, r.Height) / 2);
        if (radius <= 0) return true;
        var dx = MathF.Max(0, MathF.Abs(local.X - r.Center.X) - (r.Width / 2 - radius));
        var dy = MathF.Max(0, MathF.Abs(local.Y - r.Center.Y) - (r.Height / 2 - radius));
        return dx * dx + dy * dy <= radius * radius;
    }

    internal static RectF FitAspect(RectF rect, float aspect)
    {
        if (aspect <= 0) return rect;
        var w = rect.Width;
        var h = w / aspect;
        if (h > rect.Height)
        {
            h = rect.Height;
            w = h * aspect;
        }
        return new RectF(rect.Center.X - w / 2, rect.Center.Y - h / 2, w, h);
    }
}
