using System.Numerics;
using Wrenmark.Engine.Media;

namespace Wrenmark.Engine.World;

/// <summary>
/// An orthographic view of the world from the object's position, spanning the whole window: its
/// <see cref="OrthographicSize"/> is half the window's height in world units. <see cref="Frame"/> fits a
/// part of the world into a part of the window.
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

    /// <summary>The window pixels the view spans.</summary>
    public RectF PixelRect => new(0, 0, Runtime.Current.ScreenSize.X, Runtime.Current.ScreenSize.Y);

    public float PixelsPerUnit => OrthographicSize > 0 ? PixelRect.Height / (2 * OrthographicSize) : 0;

    /// <summary>
    /// Zooms and moves the view so that a rectangle of the world (y up) shows as large as fits, centred, in a
    /// rectangle of window pixels (y down). An empty rectangle on either side leaves the view as it is.
    /// </summary>
    public void Frame(RectF world, RectF pixels)
    {
        var screen = Runtime.Current.ScreenSize;
        if (world.Width <= 0 || world.Height <= 0 || pixels.Width <= 0 || pixels.Height <= 0 || screen.Y <= 0) return;
        var ppu = MathF.Min(pixels.Width / world.Width, pixels.Height / world.Height);
        OrthographicSize = screen.Y / (2 * ppu);
        var offset = pixels.Center - screen / 2;
        Transform.Position = new Vector3(world.Center + new Vector2(-offset.X, offset.Y) / ppu, Transform.Position.Z);
    }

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
