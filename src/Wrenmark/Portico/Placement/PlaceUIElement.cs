using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;

namespace Wrenmark;

/// <summary>
/// An element placed in percent: its offset from its parent's corner in percent of the canvas, its size in
/// percent of the parent, with portrait values of its own when allowed.
/// </summary>
public sealed class PlaceUIElement : UIElement
{
    public float horizontalPosition, verticalPosition, horizontalSize = 100, verticalSize = 100;
    public bool AllowPortrait;
    public float portraitHorizontalPosition, portraitVerticalPosition, portraitHorizontalSize = 100, portraitVerticalSize = 100;
    public UIElement? parent;

    private bool Portrait => AllowPortrait && !PlaceCanvas.IsLandscape();
    public float GetHorizontalPosition => Portrait ? portraitHorizontalPosition : horizontalPosition;
    public float GetVerticalPosition => Portrait ? portraitVerticalPosition : verticalPosition;
    public float GetHorizontalSize => Portrait ? portraitHorizontalSize : horizontalSize;
    public float GetVerticalSize => Portrait ? portraitVerticalSize : verticalSize;

    protected override void Awake() => Initialise();

    private void Initialise()
    {
        Width = 0;
        Height = 0;
        rectTransform = Transform as RectTransform;
        // Offsets count from the parent's top left corner.
        if (rectTransform is not null) rectTransform.Pivot = new Vector2(0, 1);
        parent = null;
        for (var t = Transform.Parent; t is not null && parent is null; t = t.Parent)
            parent = t.GameObject.GetComponent<UIElement>();
        if (parent is null) Log.Error($"No UIElement component has been found in any parent of {Name}.");
        else parent.RefreshMeToo(this);
    }

    public void Place() => TryPlace();

    /// <summary>False when the element has nothing to be placed against.</summary>
    internal bool TryPlace()
    {
        Initialise();
        if (parent is null || rectTransform is null) return false;
        Width = parent.Width * GetHorizontalSize / 100;
        Height = parent.Height * GetVerticalSize / 100;
        rectTransform.Size = new Vector2(Width, Height);

        var origin = WorldPivot(parent.Transform);
        var position = new Vector2(origin.X + PlaceCanvas.ScreenWidth * GetHorizontalPosition / 100,
            origin.Y - PlaceCanvas.ScreenHeight * GetVerticalPosition / 100);
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) position = Vector2.Zero;
        SetWorldPivot(position);
        PlaceRegistered();
        return true;
    }

    /// <summary>Where a transform's pivot sits in canvas space, anchors included.</summary>
    public static Vector2 WorldPivot(Transform t) => Vector2.Transform(Vector2.Zero, t.LocalToWorld);

    private void SetWorldPivot(Vector2 world)
    {
        var up = Transform.Parent;
        // Anchored at the parent's pivot, the local position is the plain offset from it.
        if (up is RectTransform p && rectTransform is not null) rectTransform.Anchor = p.Pivot;
        var local = world;
        if (up is not null && Matrix3x2.Invert(up.LocalToWorld, out var inverse)) local = Vector2.Transform(world, inverse);
        Transform.LocalPosition = new Vector3(local, 0);
    }
}
