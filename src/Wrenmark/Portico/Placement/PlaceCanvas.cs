/*
 * Publishes the canvas size to the runtime's shared placement state and decides when the placed
 * elements below are laid out again. Refresh runs on waking and in every LateUpdate: it reads the
 * size, opens a one-second window when the size or the shared counter has changed, and places the
 * registered elements while that window is open. Elements read the published size and orientation
 * through the static members.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;

namespace Wrenmark;

/// <summary>
/// Root of a percent-placed tree. After a size change or a forced refresh it re-places the tree on
/// every frame for one second, so late layout settles, and leaves it alone afterwards.
/// </summary>
public sealed class PlaceCanvas : UIElement
{
    private const double RefreshMilliseconds = 1000;

    public bool AllowScreenRotation;
    public List<UIAnimation>? AnimationToLaunchAtStartup;

    public DateTime lastRefreshDate = DateTime.MinValue;
    private int privateForceRefresh;
    private float currentWidth, currentHeight, previousWidth, previousHeight;

    public static float ScreenWidth => PlacementState.Current.ScreenWidth;
    public static float ScreenHeight => PlacementState.Current.ScreenHeight;

    public static bool IsLandscape()
    {
        var s = PlacementState.Current;
        // Without rotation any shape counts as landscape; with it, 600 x 800 is portrait and a
        // square is still landscape.
        return !s.UICanRotate || s.ScreenWidth >= s.ScreenHeight;
    }

    /// <summary>
    /// A counter, not a flag: each canvas compares it with its own copy, so one reacting does not
    /// hide the request from another.
    /// </summary>
    public static void ForceRefresh() => PlacementState.Current.ForceRefresh++;

    protected override void Awake()
    {
        PlacementState.Current.UICanRotate = AllowScreenRotation;
        rectTransform = Transform as RectTransform;
        uiElementsToRefresh = new List<PlaceUIElement>();
        lastRefreshDate = DateTime.MinValue;
        Refresh();
    }

    protected override void Start()
    {
        PlacementState.Current.UICanRotate = AllowScreenRotation;
        foreach (var animation in AnimationToLaunchAtStartup ?? []) animation.Launch();
    }

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        if (rectTransform is null) return;
        currentWidth = rectTransform.Size.X;
        currentHeight = rectTransform.Size.Y;
        // An unmeasured canvas publishes nothing, so the last size stays.
        if (MathF.Round(currentWidth) == 0 || MathF.Round(currentHeight) == 0) return;

        var state = PlacementState.Current;
        state.ScreenWidth = currentWidth;
        state.ScreenHeight = currentHeight;
        // Whole units are compared, so going from 800.2 to 800.4 opens no new window.
        if (state.ForceRefresh != privateForceRefresh || MathF.Round(currentWidth) != MathF.Round(previousWidth)
            || MathF.Round(currentHeight) != MathF.Round(previousHeight))
        {
            privateForceRefresh = state.ForceRefresh;
            (previousWidth, previousHeight) = (currentWidth, currentHeight);
            (Width, Height) = (currentWidth, currentHeight);
            lastRefreshDate = Time.Now;
        }
        if ((Time.Now - lastRefreshDate).TotalMilliseconds < RefreshMilliseconds) PlaceRegistered();
    }
}
