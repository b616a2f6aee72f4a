using Wrenmark.Engine;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Ads;

/// <summary>
/// The full ad network: rewarded video, banner and interstitial, each loaded with a request and
/// reporting its events. The rewarded-video object is one per runtime, owned by the network.
/// </summary>
public sealed class FullAdNetwork
{
    public string AppId { get; private set; } = "";
    public bool IsInitialized { get; private set; }

    /// <summary>The network of the current runtime.</summary>
    public static FullAdNetwork Current => Runtime.Current.Item<FullAdNetwork>();

    public RewardBasedVideoAd RewardBasedVideo { get; } = new();

    public void Initialize(string appId)
    {
        AppId = appId;
        IsInitialized = true;
        if (string.IsNullOrWhiteSpace(appId)) Log.Warning("Full ad network: no application identifier set");
    }
}

/// <summary>A load request; the desktop network takes no targeting.</summary>
public sealed class AdRequest;

public sealed class RewardBasedVideoAd
{
    public readonly StaticEvent OnAdLoaded = new();
    public readonly StaticEvent<string> OnAdFailedToLoad = new();
    public readonly StaticEvent OnAdOpening = new();
    public readonly StaticEvent OnAdStarted = new();
    /// <summary>The reward's amount and type.</summary>
    public readonly StaticEvent<(double Amount, string Type)> OnAdRewarded = new();
    public readonly StaticEvent OnAdClosed = new();
    public readonly StaticEvent OnAdLeavingApplication = new();

    private readonly VideoAdSlot _video = new("rewarded");

    public RewardBasedVideoAd()
    {
        _video.AdLoaded += () => OnAdLoaded.Raise();
        _video.FailedToLoad += why => OnAdFailedToLoad.Raise(why);
        _video.Opened += () =>
        {
            OnAdOpening.Raise();
            OnAdStarted.Raise();
        };
        _video.Rewarded += () => OnAdRewarded.Raise((1, "bonus"));
        _video.Closed += () => OnAdClosed.Raise();
    }

    public string UnitId { get; private set; } = "";

    public void LoadAd(AdRequest request, string unitId)
    {
        UnitId = unitId;
        _video.Load();
    }

    public bool IsLoaded() => _video.IsLoaded;

    public void Show() => _video.Show();
}

public sealed class InterstitialAd(string unitId)
{
    public string UnitId { get; } = unitId;
    public readonly StaticEvent OnAdLoaded = new();
    public readonly StaticEvent<string> OnAdFailedToLoad = new();
    public readonly StaticEvent OnAdOpening = new();
    public readonly StaticEvent OnAdClosed = new();
    public readonly StaticEvent OnAdLeavingApplication = new();

    private VideoAdSlot? _video;

    public void LoadAd(AdRequest request)
    {
        if (_video is null)
        {
            _video = new VideoAdSlot("interstitial");
            _video.AdLoaded += () => OnAdLoaded.Raise();
            _video.FailedToLoad += why => OnAdFailedToLoad.Raise(why);
            _video.Opened += () => OnAdOpening.Raise();
            _video.Closed += () => OnAdClosed.Raise();
        }
        _video.Load();
    }

    public bool IsLoaded() => _video?.IsLoaded == true;

    public void Show() => _video?.Show();

    public void Destroy() => _video = null;
}

public enum AdPosition
{
    Top,
    Bottom,
}

/// <summary>A banner's size: the standard strip, or one as wide as the screen.</summary>
public enum AdSize
{
    Banner,
    SmartBanner,
}
