using System.Numerics;

namespace Wrenmark.Engine.UI;

/// <summary>Where a rectangle lands on the window: through the outermost canvas above it.</summary>
public static class RectTransformOnScreen
{
    extension(RectTransform rect)
    {
        /// <summary>The outermost canvas this rectangle is drawn on, or null when none is above it.</summary>
        public Canvas? Canvas
        {
            get
            {
                Canvas? found = null;
                for (Transform? t = rect; t is not null; t = t.Parent)
                    if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
                return found;
            }
        }

        /// <summary>Maps this rectangle's local space to window pixels; null when no canvas is above it.</summary>
        internal Matrix3x2? ToPixels => rect.Canvas is { } canvas ? HierarchyOrder.MatrixTo(rect, canvas.Transform) * canvas.CanvasToPixel : null;

        /// <summary>Bounds of the rectangle in window pixels (empty when it is on no canvas).</summary>
        public RectF ScreenRect => rect.ToPixels is { } m ? UiDrawContext.Bounds(m, rect.LocalRect) : default;

        /// <summary>A window pixel in this rectangle's local space (pivot at the origin, y up).</summary>
        public Vector2 ScreenToLocal(Vector2 windowPixel)
        {
            if (rect.ToPixels is not { } m || !Matrix3x2.Invert(m, out var inv)) return Vector2.Zero;
            return Vector2.Transform(windowPixel, inv);
        }

        /// <summary>A point of this rectangle's local space in window pixels.</summary>
        public Vector2 LocalToScreen(Vector2 local) => rect.ToPixels is { } m ? Vector2.Transform(local, m) : Vector2.Zero;

        public bool ContainsScreenPoint(Vector2 windowPixel) => rect.ToPixels is not null && rect.LocalRect.Contains(rect.ScreenToLocal(windowPixel));
    }
}
