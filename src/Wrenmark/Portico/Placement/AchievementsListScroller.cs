using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;

namespace Wrenmark;

/// <summary>
/// Scrolls two placed lists together: the scroll view moves <see cref="Scroller"/>, sized to the left list's
/// rows, and both lists follow it through their placement values.
/// </summary>
public sealed class AchievementsListScroller : Component
{
    public RectTransform? Scroller;
    public PlaceUIElement? ListLeft;
    public PlaceUIElement? ListRight;
    public VerticalLayoutGroup? ListLeftLayoutGroup;
    public ScrollRect? ScrollBar;

    public float scrollHeight;
    public float initialScrollerPosition;
    public float initialVerticalPosition;
    public float oldScrollBarValue = float.NaN;
    // Until a refresh finds rows to scroll, the initial positions mean nothing and the lists stay put.
    private bool _scrollable;

    protected override void Start()
    {
        if (Scroller is null || ListLeft is null || ListRight is null || ListLeftLayoutGroup is null)
            Log.Error("Please specify all fields of AchievementsListScroller.");
        Refresh();
    }

    /// <summary>Call after the lists' rows changed.</summary>
    public void Refresh()
    {
        if (Scroller is null || ListLeft is null || ListLeftLayoutGroup is null) return;
        var rows = ListLeft.Transform;
        var n = rows.ChildCount;
        scrollHeight = n == 0 ? 0
            : ((rows.GetChild(0) as RectTransform)?.Size.Y ?? 0) * n + ListLeftLayoutGroup.Spacing * (n - 1);
        _scrollable = !(Transform is RectTransform own && own.Size.Y > scrollHeight);
        if (!_scrollable) return;

        Scroller.Size = new Vector2(Scroller.Size.X, scrollHeight);
        var list = PlaceUIElement.WorldPivot(ListLeft.Transform);
        MoveCentreTo(Scroller, new Vector2(list.X + Scroller.Size.X / 2, list.Y - scrollHeight / 2));
        initialScrollerPosition = PlaceUIElement.WorldPivot(Scroller).Y;
        initialVerticalPosition = list.Y;
        Apply();
    }

    protected override void LateUpdate()
    {
        if (ScrollBar is null || !_scrollable) return;
        var value = ScrollBar.VerticalNormalizedPosition;
        if (MathF.Round(value, 2) == MathF.Round(oldScrollBarValue, 2)) return;
        Apply();
        oldScrollBarValue = value;
    }

    private void Apply()
    {
        if (Scroller is null || ListLeft is null || ListRight is null) return;
        var wanted = initialVerticalPosition - (initialScrollerPosition - PlaceUIElement.WorldPivot(Scroller).Y);
        var position = (PlaceUIElement.WorldPivot(Transform).Y - wanted) * 100 / PlaceCanvas.ScreenHeight;
        // A canvas not measured yet would make the offset infinite; the next change scrolls again.
        if (!float.IsFinite(position)) return;
        ListLeft.verticalPosition = ListRight.verticalPosition = position;
        ListLeft.portraitVerticalPosition = ListRight.portraitVerticalPosition = position;
        PlaceCanvas.ForceRefresh();
    }

    private static void MoveCentreTo(RectTransform rect, Vector2 centre)
    {
        var corners = rect.WorldCorners();
        var delta = centre - (corners[0] + corners[2]) / 2;
        if (rect.Parent is { } up && Matrix3x2.Invert(up.LocalToWorld, out var inverse))
            delta = Vector2.TransformNormal(delta, inverse);
        rect.LocalPosition += new Vector3(delta, 0);
    }
}
