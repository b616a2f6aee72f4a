using Wrenmark.Ads;
using Wrenmark.Engine;
using Wrenmark.Engine.Data;

namespace Wrenmark.Tests.Advertising;

/// <summary>The ad controller's gate, its full-network operations and the mediation, against scripted ad routes.</summary>
public sealed class AdControllerTests : GameTest
{
    /// <summary>
    /// Filled with Replace and not string.Format, which would take the JSON's own braces for
    /// placeholders.
    /// </summary>
    private const string Ad = "{\"id\":\"v\",\"kind\":\"{0}\",\"headline\":\"H\",\"picture\":\"egg\",\"seconds\":15,\"ticket\":\"t\"}";

    /// <summary>
    /// The routes are scripted before the game starts, so the first requests after the sign-in
    /// already find an answer.
    /// </summary>
    private AdmobController SignedIn()
    {
        foreach (var kind in (string[])["rewarded", "interstitial", "banner"])
            Server.On("GET", "/api/me/ads/" + kind, 200, Ad.Replace("{0}", kind));
        StartGame();
        SignIn();
        return AdmobController.instance!;
    }

    /// <summary>
    /// Signs in without a login request by setting the player and the flag directly. The ad
    /// requests wait for this, and the three frames let them go out and be answered.
    /// </summary>
    private void SignIn()
    {
        Host.Server.CurrentPlayer = new SignInResponse { token = "current-token", player = new Player() };
        Host.Game.timerWasRefreshed = true;
        Host.Frames(3);
    }

    /// <summary>
    /// From 0 the counter goes to 1 and 2 without an attempt; the third check tries and sets it
    /// back to 0. With remove-ads set to 1 the attempt is still logged and the counter still reset,
    /// but nothing plays.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Every_third_check_tries_an_interstitial_and_starts_counting_again(int removeAds, bool shown)
    {
        var controller = SignedIn();
        PlayerPrefs.SetInt(AdmobController.RemoveAdsKey, removeAds);
        controller.RequestInterstitial();
        Host.Frames(3);
        // The counter is static and outlives a controller, so the test sets its start value
        // instead of relying on it.
        AdmobController.counter = 0;

        controller.Ads_Check();
        controller.Ads_Check();
        Assert.False(Host.Logged("try to show Interstitial"));
        Assert.Equal(2, AdmobController.counter);
        controller.Ads_Check();
        Assert.True(Host.Logged("try to show Interstitial"));
        Assert.Equal(0, AdmobController.counter);
        Assert.Equal(shown, AdOverlay.Current.IsPlaying);
        Assert.Equal(!shown, Host.Logged("no show because remove ads"));
    }

    [Fact]
    public void An_interstitial_shows_only_once_loaded_and_the_banner_calls_wait_for_a_banner()
    {
        var controller = SignedIn();
        Assert.False(controller.ShowInterstitial());
        // Without a banner both calls must pass quietly and must not create one.
        controller.ShowBanner();
        controller.HideBanner();
        Assert.Null(controller.bannerView);

        controller.RequestInterstitial();
        // The request is out but no frame has run, so there is nothing to show yet; three frames
        // later there is.
        Assert.False(controller.ShowInterstitial());
        Host.Frames(3);
        Assert.True(controller.ShowInterstitial());
        Assert.True(AdOverlay.Current.IsPlaying);
        AdOverlay.Current.Close();

        // Nothing loaded at the third check: the chance passes.
        AdmobController.counter = 2;
        controller.Ads_Check();
        Assert.Equal(0, AdmobController.counter);
    }

    [Theory]
    [InlineData("interstitial", 45)]
    [InlineData("rewarded", 35)]
    public void A_failed_full_network_load_is_asked_for_again_once_its_wait_is_over(string kind, int seconds)
    {
        // Failing from the start, so the mediation's own first load leaves the shared rewarded video empty.
        foreach (var k in (string[])["rewarded", "interstitial", "banner"])
            Server.On("GET", "/api/me/ads/" + k, k == kind ? 503 : 200, k == kind ? "{}" : Ad.Replace("{0}", k));
        StartGame();
        SignIn();
        var controller = AdmobController.instance!;
        Func<bool> waiting = kind == "interstitial" ? () => controller.waitInt : () => controller.waitRewarded;
        if (kind == "interstitial") controller.RequestInterstitial();
        else
        {
            controller.InitRewardedVideo();
            controller.RequestRewardBasedVideo();
        }
        Host.Frames(3);
        Assert.True(waiting());

        Host.RunSeconds(seconds - 1);
        Assert.Equal(0, Host.LogCount("Coroutine Video is work"));
        Server.On("GET", "/api/me/ads/" + kind, 200, Ad.Replace("{0}", kind));
        Host.RunSeconds(1.5);
        Assert.Equal(1, Host.LogCount("Coroutine Video is work"));
        Assert.False(waiting());
    }

    [Theory]
    [InlineData(16, 1)]
    [InlineData(5, 0)]
    public void A_mediation_video_played_to_its_end_asks_for_the_bonus_and_one_closed_early_does_not(double watched, int bonuses)
    {
        SignedIn();
        Server.On("POST", "/api/me/ads/complete", 200, "{\"rewarded\":true}");
        Server.On("POST", "/api/me/take_ad_bonus", 200, Bodies.Player(coins: 10));

        Host.Game.AdsManager!.ShowAdMob();
        Host.Frames(2);
        Assert.True(AdOverlay.Current.IsPlaying);
        Host.RunSeconds(watched);
        AdOverlay.Current.Close();
        Host.Frames(3);

        Assert.Equal(bonuses, Server.To("/api/me/take_ad_bonus").Count);
    }

    [Fact]
    public void A_second_controller_removes_itself_and_the_first_stays()
    {
        var first = SignedIn();
        // The duplicate is gone after one frame, together with its game object, and the static
        // instance still points to the first controller.
        var second = new GameObject("AdmobController2").AddComponent<AdmobController>();
        Host.Frames();
        Assert.False(second.GameObject.IsAlive);
        Assert.Same(first, AdmobController.instance);

        // A scene reload keeps the first as well.
        Host.Game.ReloadScene();
        Host.Frames(2);
        Assert.Same(first, AdmobController.instance);
        Assert.Single(GameObject.FindAll<AdmobController>());
    }

    [Fact]
    public void The_mediation_shows_only_networks_it_has()
    {
        SignedIn();
        var mediation = Host.Game.AdsManager!;
        Assert.True(mediation.IsAdLoaded());
        // A video is loaded at this point, so these three calls show nothing for lack of a network
        // and not for lack of an ad.
        mediation.ShowTavrelAd();
        mediation.ShowVungle();
        mediation.ShowRandomAd();
        Assert.False(AdOverlay.Current.IsPlaying);

        // Showing a video asks for its successor within the same two frames, hence exactly one
        // more request.
        var asked = Server.To("/api/me/ads/rewarded").Count;
        mediation.ShowAdMob();
        Host.Frames(2);
        Assert.True(AdOverlay.Current.IsPlaying);
        Assert.Equal(asked + 1, Server.To("/api/me/ads/rewarded").Count);
    }

    [Fact]
    public void After_scene_reloads_one_set_of_handlers_answers_the_shared_rewarded_video()
    {
        SignedIn();
        // The start and three reloads make four scenes. Handlers left behind by the earlier ones
        // would multiply the log lines counted below.
        for (var i = 0; i < 3; i++)
        {
            Host.Game.ReloadScene();
            Host.Frames(2);
            SignIn();
        }
        var loaded = Host.LogCount("Video is Loaded");
        var asked = Server.To("/api/me/ads/rewarded").Count;

        // One show: the next video is asked for at once and again at the close, and loads once.
        Host.Game.AdsManager!.ShowAdMob();
        Host.Frames(2);
        // Closed after two frames of a 15-second ad, so it counts as a skip. No ad was closed
        // before, which is why that log count can be compared with a plain 1.
        AdOverlay.Current.Close();
        Host.Frames(2);

        Assert.Equal(loaded + 1, Host.LogCount("Video is Loaded"));
        Assert.Equal(1, Host.LogCount("Ad was skipped"));
        Assert.Equal(asked + 1, Server.To("/api/me/ads/rewarded").Count);
        Assert.Equal(1, FullAdNetwork.Current.RewardBasedVideo.OnAdLoaded.Count);
    }

    [Fact]
    public void A_video_still_waiting_for_the_sign_in_when_the_scene_reloads_is_asked_for_again()
    {
        foreach (var kind in (string[])["rewarded", "interstitial", "banner"])
            Server.On("GET", "/api/me/ads/" + kind, 200, Ad.Replace("{0}", kind));
        // There is no sign-in yet, so the video request is still waiting when the reload takes its
        // scene away.
        StartGame();
        Host.Game.ReloadScene();
        Host.Frames(2);
        SignIn();

        var network = AdmobController.instance!.RewardedVideo;
        // The controller's own video has loaded by now, while the rewarded-video network has none
        // until its reload interval has passed and it asks again.
        Assert.True(Host.Logged("Video is Loaded"));
        Assert.False(network.IsRewardedVideoAvailable());
        Host.RunSeconds(RewardedVideoNetwork.ReloadSeconds);
        Assert.True(network.IsRewardedVideoAvailable());
    }
}
