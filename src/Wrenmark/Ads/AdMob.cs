using Wrenmark.Engine;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Ads;

/// <summary>The mediation's network on the full ad network: a rewarded video kept loaded, and the banner shown once it loads.</summary>
public sealed class AdMob : IAd
{
    /// <summary>Identifiers of the network's published form; settings, never built in.</summary>
    public string AppId = "";
    public string RewardedVideoId = "";
    public string BannerId = "";

    public RewardBasedVideoAd? rewardBasedVideo;
    public BannerView? bannerView;

    public StaticEvent<AdResult> OnResult { get; } = new();
    public StaticEvent OnVideoLoaded { get; } = new();

    public void Init()
    {
        Log.Error("Try Init");
        var network = FullAdNetwork.Current;
        rewardBasedVideo = network.RewardBasedVideo;
        network.Initialize(AppId);
        RequestVideo();
        Hook(rewardBasedVideo.OnAdRewarded, _ => Raise(AdResult.Finished));
        Hook(rewardBasedVideo.OnAdClosed, () => Raise(AdResult.Skiped));
        Hook(rewardBasedVideo.OnAdFailedToLoad, message => Log.Info("Video failed to load with message:\n" + message));
        Hook(rewardBasedVideo.OnAdClosed, RequestVideo);
        Hook(rewardBasedVideo.OnAdLoaded, () =>
        {
            Log.Error("Video is Loaded");
            if (OnVideoLoaded.HasSubscribers) OnVideoLoaded.Raise();
        });

        bannerView = new BannerView(BannerId, AdSize.Banner, AdPosition.Bottom);
        bannerView.LoadAd(new AdRequest());
        var banner = bannerView;
        banner.OnAdLoaded.Add(() =>
        {
            Log.Error("banner loaded");
            banner.Show();
        });
        banner.OnAdFailedToLoad.Add(message => Log.Error("banner fail loaded " + message));
    }

    // The rewarded-video object outlives this one (a scene reload makes a new manager and network
    // object), so every handler put on it is taken off again in Release.
    private readonly List<Action> _unhooks = [];

    private void Hook(StaticEvent e, Action handler)
    {
        e.Add(handler);
        _unhooks.Add(() => e.Remove(handler));
    }

    private void Hook<T>(StaticEvent<T> e, Action<T> handler)
    {
        e.Add(handler);
        _unhooks.Add(() => e.Remove(handler));
    }

    public void Release()
    {
        foreach (var unhook in _unhooks) unhook();
        _unhooks.Clear();
    }

    public AdsType GetAdType() => AdsType.AdMob;

    public void Show()
    {
        if (rewardBasedVideo?.IsLoaded() == true) rewardBasedVideo.Show();
        RequestVideo();
    }

    public void RefreshVideo() => RequestVideo();

    public bool IsLoaded() => rewardBasedVideo?.IsLoaded() == true;

    private void RequestVideo() => rewardBasedVideo?.LoadAd(new AdRequest(), RewardedVideoId);

    private void Raise(AdResult result)
    {
        if (OnResult.HasSubscribers) OnResult.Raise(result);
    }
}
