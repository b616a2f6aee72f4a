/*
 * Receives ad callbacks and asks the server for the ads bonus when a rewarded video finishes; the
 * other callbacks do nothing or write to the error log.
 */
using Wrenmark.Engine;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Ads;

/// <summary>Callbacks of a further ad network that nothing registers; only a finished rewarded video acts.</summary>
public sealed class AdsController : Component
{
    public void onBannerLoaded(bool isPrecache) { }
    public void onBannerFailedToLoad() { }
    public void onBannerShown() { }
    public void onBannerClicked() { }
    public void onBannerExpired() { }
    public void onRewardedVideoLoaded(bool precache) => Log.Error("reward loaded");
    public void onRewardedVideoFailedToLoad() => Log.Error("reward failded loaded");
    public void onRewardedVideoShown() { }
    /// <summary>
    /// The amount and name are not passed on, and without a ServerManager no request is made.
    /// </summary>
    public void onRewardedVideoFinished(double amount, string name) => ServerManager.Instance?.GetAdsBonus(null);
    public void onRewardedVideoClosed(bool finished) { }
    public void onRewardedVideoExpired() { }
    public void ShowBanner() { }
    public void HideBanner() => Log.Error("banner hide");
    public void ShowRewardVideo() { }
    public bool IsAdLoaded() => true;
}
