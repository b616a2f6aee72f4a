using Wrenmark.Engine;

namespace Wrenmark.Ads;

/// <summary>Marks an egg button of the rewarded-ad window; the press itself is bound to the window's OnEggClick.</summary>
public sealed class WatchAdButton : Component
{
    public WatchAdsPopUp? WatchAdsPopUp;
}
