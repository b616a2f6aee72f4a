/*
 * Covers the life of the game manager: signing in at start-up, the periodic refresh, pausing and
 * resuming, balance events, avatars, duplicates and scene reloads. Replies are scripted on the
 * server before the game starts, and the tests then advance frames or seconds and look at the
 * requests, saved preferences and windows. A saved token leads to a read of the player record, and
 * without one the device signs in as a guest; only a successful sign-in goes on to read the field
 * and start the refresh timer.
 */
using Wrenmark.Engine;
using Wrenmark.Engine.Data;

namespace Wrenmark.Tests;

public sealed class GameManagerTests : GameTest
{
    /// <summary>
    /// A complete guest sign-in reply with its own token and the balances 70 and 4, which later
    /// checks look for.
    /// </summary>
    private const string Guest = "{\"token\":\"guest-token\",\"player\":{\"id\":3,\"incognito\":true,\"balance_coins\":70,\"balance_eggs\":4}}";

    public enum Start { SavedToken, Guest, ExpiredGuest, RefusedToken, NoConnection }

    [Theory]
    [InlineData(Start.SavedToken)]
    [InlineData(Start.Guest)]
    [InlineData(Start.ExpiredGuest)]
    [InlineData(Start.RefusedToken)]
    [InlineData(Start.NoConnection)]
    public void Start_up_authorises_by_saved_token_or_device_and_follows_the_outcome(Start start)
    {
        // Each case scripts only the request that decides its outcome. NoConnection needs no
        // script, because its host is pointed at a closed port.
        switch (start)
        {
            case Start.SavedToken: Server.On("GET", "/api/me", 200, Bodies.SignIn(null, Bodies.Player(email: "hen@farm.test"))); break;
            case Start.Guest: Server.On("POST", "//api/auth/incognito", 200, Guest); break;
            // The device sign-in succeeds, but the player is no longer incognito, so the game must
            // ask for a proper sign-in instead of going on.
            case Start.ExpiredGuest: Server.On("POST", "//api/auth/incognito", 200, Bodies.SignIn("t", Bodies.Player(incognito: false))); break;
            case Start.RefusedToken: Server.On("GET", "/api/me", 401); break;
        }
        var saved = start is Start.SavedToken or Start.RefusedToken;
        var url = start == Start.NoConnection ? ScriptedServer.ClosedPortUrl() : Server.BaseUrl;
        // The host is built by hand because the address varies by case, so it must also be
        // disposed by hand in the finally block.
        var host = new TestHost(url);
        try
        {
            // The device id has to be stored before the start: a device that looks new would lose
            // its saved token, and the token cases would turn into guest cases.
            PlayerPrefs.SetString("deviceId", "device-a");
            if (saved) PlayerPrefs.SetString("user_token", "saved-token");
            host.Start();
            TestWindow.Register(PopUpType.SignInUp, closable: false);
            TestWindow.Register(PopUpType.RegistrationRequired, closable: false);
            host.Frames(3);

            var paths = Server.Requests.Select(r => r.Method + " " + r.Path).ToList();
            var signedIn = start is Start.SavedToken or Start.Guest;
            Assert.Equal(saved, paths.Contains("GET /api/me"));
            // With no connection nothing reaches this server, so the guest request is expected
            // only when there is a connection and no saved token.
            Assert.Equal(!saved && start != Start.NoConnection, paths.Contains("POST //api/auth/incognito"));
            // Reading the field and starting the timer both depend on a completed sign-in, so the
            // three failing cases must show neither.
            Assert.Equal(signedIn, paths.Contains("GET /api/me/cells"));
            Assert.Equal(signedIn, host.Game.timerWasRefreshed);
            Assert.Equal(start == Start.ExpiredGuest, host.PopUps.IsPopUpActive(PopUpType.SignInUp));
            Assert.Equal(start == Start.RefusedToken, host.PopUps.IsPopUpActive(PopUpType.RegistrationRequired));
            Assert.Equal(start == Start.NoConnection, host.PopUps.IsPopUpActive(PopUpType.NoInternet));
            if (start == Start.SavedToken)
            {
                Assert.Equal("Bearer saved-token", Server.Requests.First(r => r.Path == "/api/me").Header("authorization"));
                Assert.Equal("hen@farm.test", PlayerPrefs.GetString("user_mail"));
                Assert.Equal("True", PlayerPrefs.GetString("us_free"));
                Assert.True(host.Logged("User already logged in!"));
            }
            if (start == Start.Guest)
            {
                // The token from the guest reply must be in use by the very next kind of request,
                // the field read.
                Assert.Equal("Bearer guest-token", Server.Requests.First(r => r.Path == "/api/me/cells").Header("authorization"));
                Assert.Equal((70, 4), (host.Game.Coins, host.Game.Eggs));
            }
            if (start == Start.ExpiredGuest) Assert.True(host.Logged("eta strochka"));
        }
        finally { host.Dispose(); }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("device-old")]
    public void A_first_start_or_a_changed_device_forgets_the_saved_token(string? storedDevice)
    {
        // The seed fills the preferences before the game starts. With null no device is stored, as
        // on a first start; otherwise the stored id differs from the current one.
        StartGame(deviceId: "device-new", seed: () =>
        {
            if (storedDevice is not null) PlayerPrefs.SetString("deviceId", storedDevice);
            PlayerPrefs.SetString("user_token", "old-token");
        });

        Assert.Equal("device-new", PlayerPrefs.GetString("deviceId"));
        Assert.False(PlayerPrefs.HasKey("user_token"));
        var login = Assert.Single(Server.To("//api/auth/incognito"));
        // The sign-in uses the new device id, and the empty list below shows that the old token
        // was not even tried.
        Assert.Equal("device_id=device-new", login.FieldList);
        Assert.Empty(Server.To("/api/me"));
    }

    [Fact]
    public void The_refresh_comes_a_full_period_after_sign_in_and_then_every_period()
    {
        Server.On("POST", "//api/auth/incognito", 200, Guest);
        // The refresh returns 80 coins instead of the 70 from sign-in, so the balance shows
        // whether the reply was applied.
        Server.On("GET", "/api/me", 200, Bodies.SignIn(null, Bodies.Player(incognito: true, coins: 80)));
        StartGame();
        Assert.Single(Server.To("/api/me/cells"));

        // At 19.5 seconds nothing may have been read yet; the next 0.6 carry the clock just past
        // the 20-second period.
        Host.RunSeconds(19.5);
        Assert.Empty(Server.To("/api/me"));
        Host.RunSeconds(0.6);
        Assert.Single(Server.To("/api/me"));
        Assert.Equal(2, Server.To("/api/me/cells").Count);
        Assert.Equal(80, Host.Game.Coins);
        // The refresh reply brings no token of its own, and it must not wipe the one from sign-in.
        Assert.Equal("guest-token", Host.Server.CurrentPlayer.token);
        Assert.True(Host.Logged("UserInfo updated"));

        // The clock now stands at about 40 seconds, which allows exactly one more refresh.
        Host.RunSeconds(20);
        Assert.Equal(2, Server.To("/api/me").Count);
        Assert.Equal(3, Server.To("/api/me/cells").Count);
    }

    [Fact]
    public void Signing_up_after_a_guest_start_reads_the_field_but_starts_no_second_refresh_loop()
    {
        Server.On("POST", "//api/auth/incognito", 200, Guest);
        Server.On("POST", "/api/auth/sign_up", 200, Bodies.SignIn("new-token", Bodies.Player(email: "new@farm.test")));
        Server.On("GET", "/api/me", 200, Bodies.SignIn(null, Bodies.Player()));
        StartGame();
        TestWindow.Register(PopUpType.EmailCheck);
        // The second before signing up keeps the two possible loops apart: the guest loop
        // refreshes at 20 seconds, and one started by the sign-up would do so at 21. The checks
        // fall at about 20.5 and 22 seconds.
        Host.RunSeconds(1);

        Host.Server.SignUp("new@farm.test", "pw", null, "");
        Host.Frames();
        // One read comes from the guest start and the other from the sign-up.
        Assert.Equal(2, Server.To("/api/me/cells").Count);
        Assert.Equal("new@farm.test", PlayerPrefs.GetString("user_mail"));
        Assert.True(Host.Logged("Sign Up complete!"));

        Host.RunSeconds(19.5); // the guest start's loop refreshes once, 20 s after it began
        Assert.Single(Server.To("/api/me"));
        Host.RunSeconds(1.5); // a loop started by the sign-up would refresh now
        Assert.Single(Server.To("/api/me"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Resuming_refreshes_only_when_there_is_a_token(bool guest)
    {
        if (guest) Server.On("POST", "//api/auth/incognito", 200, Guest);
        Server.On("GET", "/api/me", 200, Bodies.SignIn(null, Bodies.Player(incognito: true)));
        StartGame();
        // Requests made during start-up are left out by counting from here.
        var mark = Server.Requests.Count;

        Host.Runtime.SetPaused(true);
        Host.Frames();
        Assert.Empty(Since(mark));

        Host.Runtime.SetPaused(false);
        Host.Frames();
        // Requests to the "/api/get-" paths are not under test and are filtered out. The rest is
        // sorted, so the two reads may be sent in either order.
        Assert.Equal(guest ? ["GET /api/me", "GET /api/me/cells"] : [], Since(mark).Where(r => !r.Path.Contains("/api/get-", StringComparison.Ordinal)).Select(r => r.Method + " " + r.Path).Order());
    }

    [Fact]
    public void A_second_game_manager_neither_registers_nor_subscribes_nor_authorises()
    {
        StartGame();
        var first = Host.Game;
        // Taken before the second manager exists, so that a handler it added would show as a
        // higher count.
        var subscribers = ServerManager.OnUserSignedIn.Count;
        var mark = Server.Requests.Count;

        new GameObject("SecondGameManager").AddComponent<GameManager>();
        Host.Frames(2);

        Assert.Same(first, GameManager.Instance);
        Assert.Equal(subscribers, ServerManager.OnUserSignedIn.Count);
        Assert.Empty(Since(mark));
    }

    [Fact]
    public void Setting_the_same_balance_still_raises_the_event()
    {
        StartGame();
        var seen = new List<int>();
        Action<int> onCoins = seen.Add;
        GameManager.OnCoinsCountChages.Add(onCoins);
        try
        {
            Host.Game.SetCoinsCountTo(5);
            // There is no shortcut for an unchanged value: listeners are called twice with 5.
            Host.Game.SetCoinsCountTo(5);
        }
        finally { GameManager.OnCoinsCountChages.Remove(onCoins); }
        Assert.Equal([5, 5], seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_downloaded_avatar_goes_to_the_main_screen_and_to_the_profile_window_only_while_it_is_open(bool profileOpen)
    {
        StartGame();
        // The names and nesting imitate the real profile window, because the avatar code has to
        // find the picture and the button label inside it.
        var profile = new GameObject("ProfilePopUp(Clone)", TestHost.Find("PopUpCanvas/PopUpsHolder").Transform, rect: true);
        var body = new GameObject("Body", profile.Transform, rect: true);
        var pic = new GameObject("ProfilePic", body.Transform, rect: true).AddComponent<Engine.UI.Image>();
        var button = new GameObject("ChangeAvatarButton", body.Transform, rect: true);
        var label = new GameObject("text", button.Transform, rect: true).AddComponent<Engine.UI.Text>();
        // Whether the window is active is the only difference between the two rows.
        profile.SetActive(profileOpen);
        var texture = new Engine.Media.Texture2D(40, 30);

        // A missing texture must leave the picture alone rather than put an empty sprite on it.
        Host.Game.SetAvatarTexuture(null);
        Assert.Null(pic.Sprite);
        Host.Game.SetAvatarTexuture(texture);

        var main = TestHost.Find("UICanvas/Av/Image").GetComponent<Engine.UI.Image>()!.Sprite!;
        Assert.Same(texture, main.Texture);
        // The sprite covers the whole 40 by 30 texture.
        Assert.Equal((0f, 0f, 40f, 30f), (main.Rect.X, main.Rect.Y, main.Rect.Width, main.Rect.Height));
        Assert.Equal(profileOpen, pic.Sprite?.Texture == texture);
        // The two images share the texture but not the sprite object.
        Assert.NotSame(main, pic.Sprite);
        Assert.Equal(profileOpen ? Engine.Text.Localization.Tr("ChangeProfilePic") : "", label.Value ?? "");
    }

    [Fact]
    public void Reloading_the_scene_installs_new_singletons_that_authorise_again()
    {
        Server.On("POST", "//api/auth/incognito", 200, Guest);
        StartGame();
        var old = Host.Game;

        Host.Game.ReloadScene();
        Host.Frames(2);

        Assert.False(old.IsAlive);
        Assert.NotSame(old, GameManager.Instance);
        // One guest sign-in belongs to the first scene and one to the reloaded scene.
        Assert.Equal(2, Server.To("//api/auth/incognito").Count);
        // A count of one shows that the old manager took its handler away; had it stayed, the
        // event would also call a destroyed object.
        Assert.Equal(1, ServerManager.OnIncognitoTrue.Count);
    }
}
