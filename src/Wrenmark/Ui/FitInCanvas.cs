using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Ui;

/// <summary>
/// Keeps a panel whole on a canvas that fills the window: it shrinks (never grows) to leave a margin all round.
/// With <see cref="LandscapeSize"/> it takes that size in a wide window and the size it was built with in a tall
/// one; without, its size is its own (a window that fits its rows). A panel that changes size needs parts that
/// follow its rectangle.
/// </summary>
public sealed class FitInCanvas : Component
{
    public float Margin = 40;
    public Vector2? LandscapeSize;
    /// <summary>Told the panel's new size when the window turns.</summary>
    public Action<Vector2>? Resized;
    private Vector2? _portraitSize;

    protected override void LateUpdate()
    {
        if (Transform is not RectTransform rt || rt.Canvas?.RectTransform is not { } canvas) return;
        var room = canvas.Size;
        if (LandscapeSize is { } wide)
        {
            _portraitSize ??= rt.Size;
            var turned = room.X > room.Y ? wide : _portraitSize.Value;
            if (rt.Size != turned)
            {
                rt.Size = turned;
                Resized?.Invoke(turned);
            }
        }
        var size = rt.Size;
        room -= new Vector2(2 * Margin, 2 * Margin);
        var scale = size.X > 0 && size.Y > 0 ? Math.Clamp(MathF.Min(room.X / size.X, room.Y / size.Y), 0, 1) : 1;
        if (Math.Abs(rt.LocalScale.X - scale) > 1e-4f) rt.LocalScale = new Vector3(scale, scale, 1);
    }
}
