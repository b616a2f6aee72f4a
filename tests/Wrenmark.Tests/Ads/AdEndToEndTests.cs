using Microsoft.Extensions.Time.Testing;
using Wrenmark.Ads;
using Wrenmark.Engine;
using Wrenmark.Engine.Data;
using Wrenmark.Server;
using Wrenmark.Server.Game;

namespace Wrenmark.Tests.Advertising;

/// <summary>The headless game and the reference server's ad routes on one fake clock.</summary>
public sealed class AdEndToEndTests : IAsyncLifetime
{
    private const string Window = "PopUpCanvas/PopUpsHolder/WatchAdsPopUp(Clone)";
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 3, 1, 9, 0, 0, TimeSpan.Zero));
    /// <summary>
    /// The GUID keeps tests that run at the same time out of each other's data.
    /// </summary>
    private readonly string _serverData = Path.Combine(Path.GetTempPath(), "wrenmark-ads-" + Guid.NewGuid().ToString("N"));
    private ReferenceServer? _server;

    public async Task InitializeAsync() =>
        _server = await ReferenceServer.StartAsync(new ServerOptions { DataDir = _serverData, Clock = _clock, PasswordIterations = 1000 });

    /// <summary>
    /// The server stops before its folder is deleted, as it may hold files there open. A folder
    /// that is missing or still in use raises an IOException, which is ignored so that cleaning up
    /// fails no test.
    /// </summary>
    public async Task DisposeAsync()
    {
        if (_server is not null) await _server.DisposeAsync();
        try { Directory.Delete(_serverData, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void An_egg_plays_the_ad_to_its_end_and_the_bonus_arrives_once_and_spends_that_egg()
    {
        using var host = new TestHost(_server!.BaseUrl, "ads-device", _clock).Start();
        Assert.True(host.RunUntil(() => AdmobController.instance!.RewardedVideo.IsRewardedVideoAvailable()));
        Assert.True(host.RunUntil(() => GameObject.Find("BannerAd/Banner")?.ActiveInHierarchy == true));
        var overlay = AdOverlay.Current;
        var coins = host.Game.Coins;
        host.PopUps.ShowPopUp(PopUpType.WatchAds, false);
        host.Frames(6);
        var window = (WatchAdsPopUp)host.PopUps.GetPopUp(PopUpType.WatchAds)!;
        Assert.All(window.EggsButtons, b => Assert.True(b.Interactable));

        host.Press(Window + "/Body/Eggs/Egg1");
        Assert.True(overlay.IsPlaying);
        Assert.NotNull(overlay.Creative!.ticket);
        Assert.Equal("0:15", TestHost.Find("AdOverlay/CountdownChip/Countdown").GetComponent<Engine.UI.Text>()!.Value);
        // While it plays nothing else can be pressed.
        Assert.All(window.EggsButtons, b => Assert.False(b.Interactable));

        host.RunSeconds(14);
        Assert.False(overlay.HasEnded);
        Assert.Equal(0, host.LogCount("video suc watched"));
        host.RunSeconds(1.5);
        Assert.True(overlay.HasEnded);
        host.Frames(5);
        Assert.Equal(1, host.LogCount("video suc watched"));
        Assert.Equal(coins + 10, host.Game.Coins);
        Assert.Equal(2, host.Server.CurrentPlayer.player!.ad_bonus_counter);

        host.Press("AdOverlay/CloseButton");
        Assert.False(overlay.IsPlaying);
        Assert.True(host.RunUntil(() => window.isAdsAvailable));
        var email = host.Server.CurrentPlayer.player!.email;
        Assert.Equal([true, false, true], window.EggsButtons.Select(b => b.Interactable));
        Assert.Equal(0, PlayerPrefs.GetInt(email + "Ads_1", -1));
        Assert.Equal(1, host.LogCount("http://" + new Uri(_server.BaseUrl).Authority + "/api/me/take_ad_bonus"));
    }

    [Fact]
    public void A_shown_banner_covers_no_cell_and_the_field_returns_to_full_size_when_it_goes()
    {
        using var host = new TestHost(_server!.BaseUrl, "banner-device", _clock).Start();
        var strip = GameObject.Find("BannerAd/Banner");
        Assert.True(host.RunUntil(() => (strip = GameObject.Find("BannerAd/Banner"))?.ActiveInHierarchy == true));
        var canvas = strip!.GetComponentInParent<Engine.UI.Canvas>()!;
        var corners = strip.Rect!.WorldCorners();
        var a = canvas.CanvasToScreen(corners[0]);
        var b = canvas.CanvasToScreen(corners[2]);
        var (bannerLow, bannerHigh) = (MathF.Min(a.Y, b.Y), MathF.Max(a.Y, b.Y));
        var cells = host.Game.Field!.Cells;
        Assert.Equal(24, cells.Count);
        foreach (var cell in cells)
        {
            var half = 110 * cell.Transform.LossyScale.Y;
            var top = Engine.World.Camera.Main!.WorldToScreenPoint(new System.Numerics.Vector2(cell.Transform.Position.X, cell.Transform.Position.Y + half)).Y;
            var bottom = Engine.World.Camera.Main!.WorldToScreenPoint(new System.Numerics.Vector2(cell.Transform.Position.X, cell.Transform.Position.Y - half)).Y;
            Assert.True(MathF.Max(top, bottom) <= bannerLow || MathF.Min(top, bottom) >= bannerHigh, $"{cell.Position} under the banner");
        }

        // The chicken list reaches down over the banner's strip, and is drawn and pressed above it.
        Wrenmark.Farm.Builder.Instance!.ShowBuildUI();
        host.Frames();
        var hit = Engine.UI.EventSystem.Current.RaycastAll(new System.Numerics.Vector2((a.X + b.X) / 2, (bannerLow + bannerHigh) / 2));
        Assert.StartsWith("FarmCanvas/BuildMenu", hit[0].GameObject.Path);
        Wrenmark.Farm.Builder.Instance.OnDarkBgClick();

        // Gone, it gives the field its room back: the bottom row comes down to the bar again.
        float BottomRow() => Engine.World.Camera.Main!.WorldToScreenPoint(new System.Numerics.Vector2(0, cells.Min(c => c.Transform.Position.Y))).Y;
        var withBanner = BottomRow();
        var ads = host.Game.AdsManager!;
        ((AdMob)ads.Ads[0]).bannerView!.Hide();
        host.Frames();
        Assert.True(BottomRow() > withBanner + 20, $"the bottom row stayed at {BottomRow()} (with the banner {withBanner})");
    }

    [Fact]
    public void A_banner_shown_in_one_language_is_fetched_again_in_the_next()
    {
        using var host = new TestHost(_server!.BaseUrl, "banner-language", _clock).Start();
        Assert.True(host.RunUntil(() => GameObject.Find("BannerAd/Banner")?.ActiveInHierarchy == true));
        var headline = GameObject.Find("BannerAd/Banner/Headline")!.GetComponent<Engine.UI.Text>()!;
        static bool Cyrillic(string s) => s.Any(c => c is >= '\u0400' and <= '\u04FF');
        Assert.False(Cyrillic(headline.Value), headline.Value);

        Engine.Text.Localization.Instance!.SetLanguage("ru");
        Assert.True(host.RunUntil(() => Cyrillic(headline.Value), 60), headline.Value);
    }

    [Fact]
    public void Closing_the_ad_early_is_a_skip_that_earns_nothing()
    {
        using var host = new TestHost(_server!.BaseUrl, "ads-skipper", _clock).Start();
        Assert.True(host.RunUntil(() => AdmobController.instance!.RewardedVideo.IsRewardedVideoAvailable()));
        var coins = host.Game.Coins;
        GameManager.Instance!.ShowVideo();
        host.RunSeconds(5);
        host.Press("AdOverlay/CloseButton");
        // With the 5 seconds before the close this makes 25, well past the ad's 15, so a reward
        // that came late would show up here.
        host.RunSeconds(20);
        Assert.Equal(0, host.LogCount("video suc watched"));
        Assert.Equal(coins, host.Game.Coins);
        Assert.Equal(3, host.Server.CurrentPlayer.player!.ad_bonus_counter);
    }

    [Fact]
    public void With_no_fill_every_egg_stays_disabled_and_the_network_asks_again()
    {
        // Set before the game starts, so that already the first request finds no ad.
        _server!.Game.Options.AdsMode = AdsMode.NoFill;
        using var host = new TestHost(_server.BaseUrl, "ads-nofill", _clock).Start();
        Assert.True(host.RunUntil(() => host.Logged("Video failed to load with message:\nNo fill")));
        host.PopUps.ShowPopUp(PopUpType.WatchAds, false);
        host.Frames(3);
        var window = (WatchAdsPopUp)host.PopUps.GetPopUp(PopUpType.WatchAds)!;
        Assert.All(window.EggsButtons, b => Assert.False(b.Interactable));
        Assert.Contains(host.LogText, l => l.StartsWith("Rewarded-video network: no video (No fill)", StringComparison.Ordinal));

        _server.Game.Options.AdsMode = AdsMode.Ok;
        // The window stays open and nobody refreshes it: the network's own retry brings the video,
        // and the window enables its eggs by itself.
        host.RunSeconds(RewardedVideoNetwork.ReloadSeconds + 1);
        Assert.True(window.isAdsAvailable);
        Assert.All(window.EggsButtons, b => Assert.True(b.Interactable));
    }
}
