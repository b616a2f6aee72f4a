using System.Numerics;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;

namespace Wrenmark.Engine.World;

/// <summary>
/// An orthographic view of the world from the object's position. Its view maps onto the interface's
/// reference area (letterboxed like the canvases), so world and interface line up at any window size.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the height of the view in world units.</summary>
    public float OrthographicSize { get; set; } = 5;
    public Color BackgroundColor { get; set; } = new(0.49f, 0.70f, 0.26f);

    public static Camera? Main => Runtime.HasCurrent ? WorldSystem.Current.MainCamera : null;

    protected internal override void Awake() => WorldSystem.Install(Runtime.Current);
    protected internal override void OnEnable() => WorldSystem.Install(Runtime.Current).Register(this);
    protected internal override void OnDisable() => WorldSystem.Find(Runtime.Current)?.Unregister(this);

    /// <summary>The window pixels the view's height spans.</summary>
    public RectF PixelRect => Canvas.LetterboxFor(Runtime.Current.ScreenSize);

    public float PixelsPerUnit => OrthographicSize > 0 ? PixelRect.Height / (2 * OrthographicSize) : 0;

    internal Matrix3x2 WorldToPixel
    {
        get
        {
            var p = Transform.Position;
            var ppu = PixelsPerUnit;
            var c = PixelRect.Center;
            return Matrix3x2.CreateTranslation(-p.X, -p.Y) * Matrix3x2.CreateScale(ppu, -ppu) * Matrix3x2.CreateTranslation(c.X, c.Y);
        }
    }

    public Vector2 ScreenToWorldPoint(Vector2 windowPixel)
    {
        if (!Matrix3x2.Invert(WorldToPixel, out var inv)) return new Vector2(Transform.Position.X, Transform.Position.Y);
        return Vector2.Transform(windowPixel, inv);
    }

    /// <summary>z of the result is the camera's z plus the given depth.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 windowPixel) =>
        new(ScreenToWorldPoint(new Vector2(windowPixel.X, windowPixel.Y)), Transform.Position.Z + windowPixel.Z);

    public Vector2 WorldToScreenPoint(Vector2 worldPoint) => Vector2.Transform(worldPoint, WorldToPixel);

    /// <summary>z of the result is the point's depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint) =>
        new(WorldToScreenPoint(new Vector2(worldPoint.X, worldPoint.Y)), worldPoint.Z - Transform.Position.Z);
}
