/*
 * Opens the rewarded-ad window in a started game and checks which eggs can be pressed, which flags
 * are stored and what the countdown says. The tests go through Open, which scripts the ad route,
 * starts the game, puts a player record in place and only then shows the window, since the window
 * reads the counter and flags as it opens. After that a test changes the player record or the
 * scripted route and moves the fake clock on, so that the window has to notice by itself or
 * through Refresh.
 */
using Wrenmark.Ads;
using Wrenmark.Engine;
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Text;

namespace Wrenmark.Tests.Advertising;

/// <summary>The rewarded-ad window against a scripted ad route, on the fake clock.</summary>
public sealed class WatchAdsPopUpTests : GameTest
{
    private const string Email = "hen@farm.test";
    private const string Video = "{\"id\":\"v\",\"kind\":\"rewarded\",\"headline\":\"H\",\"picture\":\"hen\",\"seconds\":15,\"ticket\":\"t1\"}";

    /// <summary>
    /// The steps depend on their order: the seed has to write its flags before the window reads
    /// them, and the player with the counter must be set before the window is shown. With video
    /// false no ad route is scripted and the window opens with nothing to play.
    /// </summary>
    private WatchAdsPopUp Open(int counter, bool video = true, Action? seed = null)
    {
        if (video) Server.On("GET", "/api/me/ads/rewarded", 200, Video);
        StartGame(seed: seed);
        Host.Server.CurrentPlayer = new SignInResponse
        {
            token = "current-token",
            player = new Player { email = Email, ad_bonus_counter = counter },
        };
        // Signed in: the ad networks start loading.
        Host.Game.timerWasRefreshed = true;
        // Without this wait the window could open before the video is loaded and show every egg
        // disabled, whatever the counter says.
        if (video) Assert.True(Host.RunUntil(() => AdmobController.instance!.RewardedVideo.IsRewardedVideoAvailable()));
        Host.PopUps.ShowPopUp(PopUpType.WatchAds, false);
        Host.Frames(2);
        return (WatchAdsPopUp)Host.PopUps.GetPopUp(PopUpType.WatchAds)!;
    }

    /// <summary>The stored key of one egg, as the settings file keeps it: the player's e-mail, "Ads_" and the egg's index.</summary>
    private static string StoredKey(int egg) => Email + "Ads_" + egg;

    private static bool[] Eggs(WatchAdsPopUp window) => window.EggsButtons.Select(b => b.Interactable).ToArray();

    /// <summary>
    /// Null means the key was never written, which differs from a stored 0 for a disabled egg.
    /// </summary>
    private static int?[] Stored() =>
        Enumerable.Range(0, 3).Select(i => PlayerPrefs.HasKey(StoredKey(i))
            ? PlayerPrefs.GetInt(StoredKey(i), -1) : (int?)null).ToArray();

    /// <summary>
    /// A counter of 0 disables all eggs even over flags 1,1,1, and 3 enables all even over 0,0,0.
    /// In between the flags decide and a missing flag counts as enabled, so counter 1 with 1,0,1
    /// leaves two eggs enabled.
    /// </summary>
    public static TheoryData<int, int[]?, bool[]> Counters => new()
    {
        // counter, stored flags (null: none), eggs enabled
        { 0, null, [false, false, false] },
        { 0, [1, 1, 1], [false, false, false] },
        { 3, [0, 0, 0], [true, true, true] },
        { 2, null, [true, true, true] },
        { 1, [1, 0, 1], [true, false, true] },
    };

    [Theory]
    [MemberData(nameof(Counters))]
    public void The_counter_and_the_stored_flags_decide_the_eggs_and_are_stored_back(int counter, int[]? flags, bool[] enabled)
    {
        var window = Open(counter, seed: () =>
        {
            for (var i = 0; flags is not null && i < flags.Length; i++) PlayerPrefs.SetInt(StoredKey(i), flags[i]);
        });
        Assert.Equal(enabled, Eggs(window));
        // All three keys exist afterwards, also in the rows that began with none.
        Assert.Equal(enabled.Select(e => (int?)(e ? 1 : 0)), Stored());
    }

    [Fact]
    public void Before_a_video_is_ready_every_egg_is_disabled_and_the_flags_stay_then_the_next_frame_recounts()
    {
        // Only egg 0 is stored as used. The other two have no key, which later tells a kept flag
        // from a missing one.
        var window = Open(2, video: false, seed: () => PlayerPrefs.SetInt(StoredKey(0), 0));
        Assert.Equal([false, false, false], Eggs(window));
        // The eggs are disabled on screen only. Had that state been stored, the recount below
        // would find three zeros and not give false, true, true.
        Assert.Equal([0, null, null], Stored());
        Assert.True(window.NoVideo!.ActiveInHierarchy);

        // The direct call goes past the disabled button, so the handler itself has to refuse when
        // no video is ready.
        window.OnEggClick(1);
        Assert.False(AdOverlay.Current.IsPlaying);
        Assert.True(Host.Logged("video fail not watched"));

        Server.On("GET", "/api/me/ads/rewarded", 200, Video);
        // The half second takes the clock beyond the reload interval, so the network has asked
        // again and found the route scripted above.
        Host.RunSeconds(RewardedVideoNetwork.ReloadSeconds + 0.5);
        Assert.Equal([false, true, true], Eggs(window));
    }

    [Fact]
    public void The_countdown_shows_minutes_and_seconds_and_recounts_once_when_the_renewal_passes()
    {
        var window = Open(0);
        // One second later 1 h 5 min 6.5 s remain, shown as "05m 06s": the hours are left out and
        // the fraction is cut, not rounded. The half second keeps the result clear of a
        // whole-second edge.
        var renew = Time.Now.AddHours(1).AddMinutes(5).AddSeconds(7.5);
        Host.Server.CurrentPlayer.player!.ad_bonus_timestamp = renew.ToString("O", System.Globalization.CultureInfo.InvariantCulture);
        window.Refresh();
        Host.RunSeconds(1);
        Assert.Equal(Localization.Tr("Ads.Refresh") + " 05m 06s", window.AdsTimer!.Value);
        Assert.True(window.AdsTimer.GameObject.ActiveInHierarchy);
        Assert.Equal([false, false, false], Eggs(window));

        Host.Server.CurrentPlayer.player!.ad_bonus_timestamp = Time.Now.AddSeconds(10).ToString("O", System.Globalization.CultureInfo.InvariantCulture);
        window.Refresh();
        Host.RunSeconds(5);
        Assert.Equal(Localization.Tr("Ads.Refresh") + " 00m 05s", window.AdsTimer!.Value);
        // The server renewed meanwhile; the window sees it when its own countdown ends.
        Host.Server.CurrentPlayer.player!.ad_bonus_counter = 3;
        // Counted before the countdown ends, so the +1 below proves a single recount, although the
        // clock runs about 15 seconds past the renewal.
        var counted = Host.LogCount("Ads count = <color=red>3</color>");
        Host.RunSeconds(20);
        Assert.Equal("", window.AdsTimer.Value);
        // With nothing to say, the line closes up: no empty band under the eggs.
        Assert.False(window.Notes!.ActiveSelf);
        Assert.Equal([true, true, true], Eggs(window));
        Assert.Equal(counted + 1, Host.LogCount("Ads count = <color=red>3</color>"));
    }

    [Fact]
    public void An_empty_renewal_time_shows_no_countdown_and_recounts_once_on_opening()
    {
        var window = Open(2);
        // Taken after opening: five seconds of frames must add nothing, so an empty time is not
        // treated as a renewal that has just passed.
        var opened = Host.LogCount("Ads count = <color=red>2</color>");
        Host.RunSeconds(5);
        Assert.Equal("", window.AdsTimer!.Value);
        Assert.False(window.Notes!.ActiveSelf);
        Assert.Equal(opened, Host.LogCount("Ads count = <color=red>2</color>"));
        // Guards the comparison above, which would also hold as 0 equals 0 if the line were never
        // logged.
        Assert.True(opened >= 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_while_an_ad_plays_skips_it_says_why_there_is_no_reward_and_leaves_the_window_open(bool toTheEnd)
    {
        Server.On("POST", "/api/me/ads/complete", 200, "{\"rewarded\":true}");
        Server.On("POST", "/api/me/take_ad_bonus", 200, Bodies.Player(email: Email));
        var window = Open(3);
        window.OnEggClick(2);
        Assert.True(AdOverlay.Current.IsPlaying);
        // The scripted video lasts 15 seconds, so after 16 it has reached its end before Escape is
        // pressed.
        if (toTheEnd) Host.RunSeconds(16);
        Host.Host.PressKey(Key.Escape);
        Host.RunSeconds(0.6);
        Assert.False(AdOverlay.Current.IsPlaying);
        // The one key press closes the ad only and does not reach the window beneath it.
        Assert.True(Host.PopUps.IsPopUpActive(PopUpType.WatchAds));
        Assert.Equal(2, window.lastClickedId);
        var said = Host.PopUps.CloudMessage!.ActiveSelf ? Host.PopUps.CloudText!.Value : "";
        // Checks both ways: the closed-early message must appear when the ad was cut short and
        // must not appear when it ran out.
        Assert.Equal(!toTheEnd, said == Localization.Tr(VideoAdSlot.ClosedEarlyTerm));
    }

    [Fact]
    public void An_egg_index_out_of_range_changes_nothing()
    {
        var window = Open(3);
        // 3 and -1 lie just outside the valid indexes 0 to 2. Neither may throw, touch another egg
        // or write a key.
        window.SetEggStatusById(3, false);
        window.SetEggStatusById(-1, false);
        Assert.Equal([true, true, true], Eggs(window));
        Assert.False(PlayerPrefs.HasKey(StoredKey(3)));
    }
}
