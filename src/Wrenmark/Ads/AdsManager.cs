/*
 * Builds the list of networks in Awake, starts the one a caller picks by AdsType, and turns each
 * reported AdResult into a log line or a bonus request. The outcome of a showing returns through
 * the network's OnResult event, which is subscribed in Awake and dropped again in OnDestroy.
 */
using Wrenmark.Engine;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Ads;

/// <summary>The mediation: a list of networks, picked by type, whose results turn into bonus requests.</summary>
public sealed class AdsManager : Component
{
    public List<IAd> Ads = [];

    /// <summary>Identifiers for the AdMob network; set by the scene from the settings.</summary>
    public string AdMobAppId = "";
    public string AdMobRewardedVideoId = "";
    public string AdMobBannerId = "";

    protected override void Awake()
    {
        Ads = [new AdMob { AppId = AdMobAppId, RewardedVideoId = AdMobRewardedVideoId, BannerId = AdMobBannerId }];
        foreach (var ad in Ads)
        {
            ad.Init();
            ad.OnResult.Add(OnResult);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var ad in Ads)
        {
            // Unsubscribed before Release, so a result raised during the release cannot reach this
            // manager.
            ad.OnResult.Remove(OnResult);
            ad.Release();
        }
    }

    /// <summary>
    /// A type with no entry in the list is passed over silently.
    /// </summary>
    public void ShowVideoAds(AdsType type) => Ads.FirstOrDefault(a => a.GetAdType() == type)?.Show();

    public void ShowAdMob() => ShowVideoAds(AdsType.AdMob);

    public void ShowTavrelAd() => ShowVideoAds(AdsType.Tavrel);

    public void ShowVungle() => ShowVideoAds(AdsType.Vungle);

    /// <summary>There is no random choice.</summary>
    public void ShowRandomAd() => ShowVideoAds(AdsType.Vungle);

    /// <summary>
    /// Looks at the first network alone; an empty list counts as not loaded.
    /// </summary>
    public bool IsAdLoaded() => Ads.Count > 0 && Ads[0].IsLoaded();

    public void OnResult(AdResult result)
    {
        switch (result)
        {
            case AdResult.Failed:
                Log.Info("Failed to show video Ad");
                break;
            case AdResult.Finished:
                ServerManager.Instance?.GetAdsBonus(null);
                break;
            case AdResult.Skiped:
                Log.Info("Ad was skipped");
                break;
        }
    }
}
