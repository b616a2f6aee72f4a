using Wrenmark.Engine;

namespace Wrenmark.Scenes;

// The ads: the mediation beside the game manager and the ad controller, with the networks' identifiers
// from the settings (none is built in).
public static partial class MainScene
{
    private static void BuildAds(GameOptions options, GameObject gameManager)
    {
        string Setting(string name) => options.Extra.TryGetValue(name, out var value) ? value.Trim() : "";

        var mediation = gameManager.AddComponent<AdsManager>();
        mediation.AdMobAppId = Setting("AdMobAppId");
        mediation.AdMobRewardedVideoId = Setting("AdMobRewardedVideoId");
        mediation.AdMobBannerId = Setting("AdMobBannerId");

        // A reload makes another, which gives way to the first.
        var controller = new GameObject("AdmobController").AddComponent<AdmobController>();
        controller.Android_Iron_id = Setting(nameof(AdmobController.Android_Iron_id));
        controller.AndroidAppID = Setting(nameof(AdmobController.AndroidAppID));
        controller.AndoidBanner = Setting(nameof(AdmobController.AndoidBanner));
        controller.AndoidInterstitial = Setting(nameof(AdmobController.AndoidInterstitial));
        controller.AndoidRewardedVideo = Setting(nameof(AdmobController.AndoidRewardedVideo));
    }
}
