using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Ui;

/// <summary>
/// A row of a window's column that takes the height the canvas has room for, between <see cref="MinHeight"/> and
/// <see cref="MaxHeight"/>: a list that scrolls, so its window stands at its full height in a tall window and
/// stays whole, at a readable size, in a short wide one.
/// </summary>
public sealed class RoomHeight : Component
{
    public float MinHeight;
    public float MaxHeight;

    /// <summary>Kept free above and below the window, as <see cref="FitInCanvas"/> keeps it.</summary>
    public float Margin = 40;

    /// <summary>Told the row's new height.</summary>
    public Action<float>? Resized;

    private LayoutElement? _element;

    protected override void LateUpdate()
    {
        if (Transform is not RectTransform rt || rt.Parent is not RectTransform window || rt.Canvas?.RectTransform is not { } canvas) return;
        _element ??= GetComponent<LayoutElement>() ?? GameObject.AddComponent<LayoutElement>();
        var rest = window.Size.Y - rt.Size.Y;
        var height = Math.Clamp(canvas.Size.Y - 2 * Margin - rest, MinHeight, Math.Max(MinHeight, MaxHeight));
        if (_element.PreferredHeight is { } now && Math.Abs(now - height) < 0.5f) return;
        _element.PreferredHeight = height;
        Resized?.Invoke(height);
    }
}
