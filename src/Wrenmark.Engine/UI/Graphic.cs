using System.Numerics;
using Wrenmark.Engine.Media;

namespace Wrenmark.Engine.UI;

/// <summary>Something an interface tree draws; a raycast target also takes the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and through it the handlers above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>State tint set by a selectable that targets this graphic.</summary>
    internal Color Tint { get; set; } = Color.White;

    /// <summary>The colour it is drawn with: its colour times the state tint.</summary>
    public Color DrawnColor => Color * Tint;

    public RectTransform? RectTransform => Transform as RectTransform;

    internal abstract void Draw(UiDrawContext ctx, Matrix3x2 toPixels);

    /// <summary>Whether a point in this graphic's local space hits it.</summary>
    internal virtual bool Hit(Vector2 local) => RectTransform is { } rt && rt.LocalRect.Contains(local);
}
