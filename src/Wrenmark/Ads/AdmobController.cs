/*
 * Runs two ad paths from the one instance that survives scene loads. Start initialises the
 * rewarded-video network with this component as its coroutine host and then subscribes the
 * handlers. The full network is used step by step: InitRewardedVideo, RequestBanner and
 * RequestInterstitial hook the events of an ad object, and a load follows. For interstitials and
 * rewarded video a failed load starts a timed coroutine that asks again, and a close asks for the
 * next ad at once. On both paths a rewarded view ends in ServerManager.GetAdsBonus.
 */
using System.Collections;
using System.Globalization;
using Wrenmark.Engine;
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Ads;

/// <summary>
/// The scene-wide ad controller: shows the rewarded-video network's videos (the path of the rewarded-ad
/// window), and offers banner, interstitial and rewarded video on the full network with timed retries.
/// One lives for the whole run; a copy in a later scene removes itself.
/// </summary>
public sealed class AdmobController : Component
{
    /// <summary>
    /// A non-zero value stored under this key stops the interstitials of Ads_Check; in this class
    /// no other method reads it.
    /// </summary>
    public const string RemoveAdsKey = "removeAds";
    public const float InterstitialRetrySeconds = 45f;
    public const float RewardedRetrySeconds = 35f;

    /// <summary>The live controller; a destroyed one counts as absent.</summary>
    public static AdmobController? instance => CurrentSingle<AdmobController>();

    /// <summary>Calls of <see cref="Ads_Check"/> since the last interstitial attempt.</summary>
    public static int counter
    {
        // Kept as an item of the current runtime, so the count belongs to the run and not to this
        // component.
        get => Runtime.Current.Item<Counter>().Value;
        set => Runtime.Current.Item<Counter>().Value = value;
    }

    // Settings, never built in; the desktop reads the Android ones.
    public string Android_Iron_id = "";
    public string AndroidAppID = "";
    public string AndoidBanner = "";
    public string AndoidInterstitial = "";
    public string AndoidRewardedVideo = "";
    public string iOS_Iron_id = "";
    public string IOSAppID = "";
    public string iOSBanner = "";
    public string iOSInterstitial = "";
    public string iOSRewardedVideo = "";

    /// <summary>
    /// Set by a failed interstitial load and cleared by the next successful one. The retry itself
    /// is driven by waitForInt, not by this flag.
    /// </summary>
    public bool waitInt;
    public bool waitRewarded;

    public BannerView? bannerView;
    public InterstitialAd? interstitial;
    /// <summary>
    /// Null until InitRewardedVideo. The object belongs to FullAdNetwork, one per runtime, while
    /// the banner and the interstitial are created here.
    /// </summary>
    public RewardBasedVideoAd? rewardBasedVideo;

    /// <summary>The rewarded-video network of this run.</summary>
    public RewardedVideoNetwork RewardedVideo => Runtime.Current.Item<RewardedVideoNetwork>();

    /// <summary>
    /// True on the instance that claimed the single slot; Start and OnApplicationPause do nothing
    /// without it, so a duplicate leaves the network alone.
    /// </summary>
    private bool _first;

    protected override void Awake()
    {
        // The check has to precede the claim, since after ClaimSingle the property would find this
        // very instance.
        if (instance is not null)
        {
            Destroy(GameObject);
            return;
        }
        ClaimSingle<AdmobController>();
        _first = true;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (!_first) return;
        Log.Info("before any inits");
        // Init also starts the first load, and it needs this component because the network's
        // reload waits run on it as coroutines.
        RewardedVideo.Init(Android_Iron_id, this);
        RewardedVideo.ValidateIntegration();
        Log.Info("before video init");
        Init_IronSource_Video();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // The network holds back a due reload for as long as the last value passed here is true.
        if (_first) RewardedVideo.OnApplicationPause(paused);
    }

    // ---- the rewarded-video network ----

    public void ShowRewardBasedVideo() => RewardedVideo.ShowRewardedVideo();

    /// <summary>
    /// Connects the handlers to the network's events. Of these, the rewarded one asks for the
    /// bonus; the others log or do nothing.
    /// </summary>
    public void Init_IronSource_Video()
    {
        Log.Info("start init iron");
        var network = RewardedVideo;
        network.RewardedVideoAdOpenedEvent.Add(RewardedVideoAdOpenedEvent);
        network.RewardedVideoAdClosedEvent.Add(RewardedVideoAdClosedEvent);
        network.RewardedVideoAvailabilityChangedEvent.Add(RewardedVideoAvailabilityChangedEvent);
        network.RewardedVideoAdStartedEvent.Add(RewardedVideoAdStartedEvent);
        network.RewardedVideoAdEndedEvent.Add(RewardedVideoAdEndedEvent);
        network.RewardedVideoAdRewardedEvent.Add(RewardedVideoAdRewardedEvent);
        network.RewardedVideoAdShowFailedEvent.Add(RewardedVideoAdShowFailedEvent);
    }

    private void RewardedVideoAdOpenedEvent() { }

    private void RewardedVideoAdClosedEvent() { }

    private void RewardedVideoAvailabilityChangedEvent(bool available) => Log.Info("video is available now");

    private void RewardedVideoAdStartedEvent() { }

    private void RewardedVideoAdEndedEvent() { }

    private void RewardedVideoAdRewardedEvent(string placement)
    {
        Log.Info("video suc watched");
        // The server is asked for the bonus, and the placement name plays no part in it. Without a
        // ServerManager the request is dropped.
        ServerManager.Instance?.GetAdsBonus(null);
    }

    /// <summary>
    /// Raised when a showing is asked for while no video is ready, not when the player leaves a
    /// video early.
    /// </summary>
    private void RewardedVideoAdShowFailedEvent(string error) => Log.Info("video fail not watched");

    // ---- the full network ----

    public void InitRewardedVideo()
    {
        // Has to run before RequestRewardBasedVideo, which does nothing while this field is null.
        rewardBasedVideo = FullAdNetwork.Current.RewardBasedVideo;
        rewardBasedVideo.OnAdLoaded.Add(HandleRewardBasedVideoLoaded);
        rewardBasedVideo.OnAdFailedToLoad.Add(HandleRewardBasedVideoFailedToLoad);
        rewardBasedVideo.OnAdOpening.Add(() => Log.Info("HandleRewardBasedVideoOpened event received"));
        rewardBasedVideo.OnAdStarted.Add(() => Log.Info("HandleRewardBasedVideoStarted event received"));
        rewardBasedVideo.OnAdRewarded.Add(HandleRewardBasedVideoRewarded);
        rewardBasedVideo.OnAdClosed.Add(HandleRewardBasedVideoClosed);
        rewardBasedVideo.OnAdLeavingApplication.Add(() => Log.Info("HandleRewardBasedVideoLeftApplication event received"));
    }

    public void RequestBanner()
    {
        bannerView = new BannerView(AndoidBanner, AdSize.SmartBanner, AdPosition.Bottom);
        // The load handler keeps its own reference, so a late answer shows the banner it was
        // fetched for even if bannerView has been replaced by a newer request.
        var banner = bannerView;
        banner.OnAdLoaded.Add(() =>
        {
            banner.Show();
            Log.Info("HandleAdLoaded event received.");
        });
        banner.OnAdFailedToLoad.Add(message => Log.Info("HandleFailedToReceiveAd event received with message: " + message));
        banner.OnAdOpening.Add(() => Log.Info("HandleAdOpened event received"));
        banner.OnAdClosed.Add(() => Log.Info("HandleAdClosed event received"));
        banner.OnAdLeavingApplication.Add(() => Log.Info("HandleAdLeftApplication event received"));
        // Comes after the handlers because the fetch can fail on the spot when there is no game
        // server, and that event would otherwise be missed.
        banner.LoadAd(CreateAdRequest());
    }

    /// <summary>
    /// Makes a new InterstitialAd on each call, including the calls from the retry and from the
    /// close handler, so the handlers are attached afresh each time.
    /// </summary>
    public void RequestInterstitial()
    {
        interstitial = new InterstitialAd(AndoidInterstitial);
        interstitial.OnAdLoaded.Add(() =>
        {
            if (waitInt) waitInt = false;
            Log.Info("HandleInterstitialLoaded event received.");
        });
        interstitial.OnAdFailedToLoad.Add(message =>
        {
            waitInt = true;
            // The next attempt comes 45 seconds later; if that one fails too, its own handler
            // starts another wait, so retries go on until a load succeeds.
            StartCoroutine(waitForInt());
            Log.Info("HandleInterstitialFailedToLoad event received with message: " + message);
        });
        interstitial.OnAdOpening.Add(() => Log.Info("HandleInterstitialOpened event received"));
        interstitial.OnAdClosed.Add(() =>
        {
            Log.Info("HandleInterstitialClosed event received");
            // Fetches the next interstitial as soon as this one is closed, so one can be ready for
            // a later show.
            RequestInterstitial();
        });
        interstitial.OnAdLeavingApplication.Add(() => Log.Info("HandleInterstitialLeftApplication event received"));
        interstitial.LoadAd(CreateAdRequest());
    }

    public void RequestRewardBasedVideo() => rewardBasedVideo?.LoadAd(CreateAdRequest(), AndoidRewardedVideo);

    public AdRequest CreateAdRequest() => new();

    public void ShowBanner() => bannerView?.Show();

    public void HideBanner() => bannerView?.Hide();

    /// <summary>
    /// Returns true when an ad was started. False means none was requested or its load has not
    /// finished; no new load is started in that case.
    /// </summary>
    public bool ShowInterstitial()
    {
        if (interstitial is null || !interstitial.IsLoaded()) return false;
        interstitial.Show();
        return true;
    }

    public void ShowInterstitialVoid(InterstitialAd? ad)
    {
        if (ad is not null && ad.IsLoaded()) ad.Show();
    }

    /// <summary>Tries an interstitial on every third call, unless the player has ads removed.</summary>
    public void Ads_Check()
    {
        Log.Info("-------------START ADS CHECK-----------");
        // Calls one and two only count. The third reaches 3, resets the count to 0 and makes the
        // attempt, so the next attempt falls on the sixth call.
        counter++;
        Log.Info("counter is " + counter.ToString(CultureInfo.InvariantCulture));
        if (counter == 3)
        {
            Log.Info("try to show Interstitial");
            // Reset before the outcome is known: a turn is used up even when ads are removed or no
            // interstitial is loaded.
            counter = 0;
            // A missing key reads as 0, which leaves ads on.
            if (PlayerPrefs.GetInt(RemoveAdsKey, 0) != 0)
            {
                Log.Info("--------");
                Log.Info("no show because remove ads");
                Log.Info("--------");
            }
            else instance?.ShowInterstitial();
        }
        Log.Info("-------------END ADS CHECK-----------");
    }

    private void HandleRewardBasedVideoLoaded()
    {
        if (waitRewarded) waitRewarded = false;
        Log.Info("HandleRewardBasedVideoLoaded event received");
    }

    private void HandleRewardBasedVideoFailedToLoad(string message)
    {
        waitRewarded = true;
        // Waits 35 seconds before loading again into the same rewarded-video object.
        StartCoroutine(waitForRewarded());
        Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + message);
    }

    private void HandleRewardBasedVideoClosed()
    {
        Log.Info("--------- REWARDED VIDEO WAS CLOSED ----------");
        // Loads the next video after any close, whether or not a reward was given.
        RequestRewardBasedVideo();
        Log.Info("HandleRewardBasedVideoClosed event received");
    }

    private void HandleRewardBasedVideoRewarded((double Amount, string Type) reward)
    {
        // The bonus request carries neither amount nor type; those two only reach the log below.
        ServerManager.Instance?.GetAdsBonus(null);
        for (var i = 0; i < 3; i++) Log.Info("--------- REWARDED VIDEO WAS WATCHED FULL ----------");
        Log.Info("HandleRewardBasedVideoRewarded event received for " + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);
    }

    private IEnumerator waitForInt()
    {
        yield return new WaitForSeconds(InterstitialRetrySeconds);
        Log.Info("Coroutine Video is work");
        // Replaces the interstitial field with a new ad object rather than reloading the failed
        // one.
        RequestInterstitial();
    }

    private IEnumerator waitForRewarded()
    {
        yield return new WaitForSeconds(RewardedRetrySeconds);
        Log.Info("Coroutine Video is work");
        RequestRewardBasedVideo();
    }

    /// <summary>
    /// A class, so that the getter and the setter of counter reach the same stored number.
    /// </summary>
    private sealed class Counter
    {
        public int Value;
    }
}
