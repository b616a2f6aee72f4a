/*
 * Checks what the game's server manager sends and what it does with each reply. Most tests script
 * a reply on the test server, start the game, call one operation, run the frames that carry it,
 * and then look at the current player, the saved token, the windows and the log. Start-up sends
 * requests of its own, among them the incognito login and the chicken types; tests about those
 * script the reply and attach their handlers before or during StartGame and call no operation
 * themselves. Two tests point SERVER_URL elsewhere to see raw headers or a dead connection.
 */
using Wrenmark.Engine.Data;
using static Wrenmark.Api.ServerManager;

namespace Wrenmark.Tests;

public sealed class ServerRequestTests : GameTest
{
    /// <summary>
    /// Fields are written as name=value in sending order and unescaped, so "p w" keeps its blank.
    /// Targets are compared as sent, including the double slash at the start of two of them.
    /// </summary>
    public static TheoryData<string, string, string, string?, string> Table => new()
    {
        // operation, method, raw target, authorization (null: no header), form fields in order
        { "SignIn", "POST", "/api/auth/sign_in", null, "email=hen@farm.test&password=p w" },
        { "SignUp", "POST", "/api/auth/sign_up", null, "email=hen@farm.test&password=p w&isFreeVersion=true" },
        { "SignUpUpgrade", "POST", "/api/auth/sign_up", null, "email=hen@farm.test&password=p w&isFreeVersion=true&device_id=dev-1" },
        { "TryLoginByDeviceId", "POST", "//api/auth/incognito", null, "device_id=dev-1" },
        { "ResetPassword", "POST", "/api/auth/forgot", null, "email=hen@farm.test" },
        { "GetUserInfo", "GET", "/api/me", "Bearer saved-token", "" },
        { "GetFieldInfo", "GET", "/api/me/cells", "Bearer current-token", "" },
        { "GetChickenTypes", "GET", "//api/chickens", null, "" },
        { "GetServerTime", "GET", "/api/get-time", null, "" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_operation_sends_its_method_url_token_and_fields(string operation, string method, string target, string? authorization, string fields)
    {
        StartGame();
        // The current and the saved token differ on purpose, so each row shows which one an
        // operation uses: GetUserInfo takes the saved one, GetFieldInfo the current one.
        Host.Server.CurrentPlayer = new SignInResponse { token = "current-token", player = new Player() };
        PlayerPrefs.SetString("user_token", "saved-token");
        // Taken after the start, so that the start-up requests are not mistaken for the one under
        // test.
        var mark = Server.Requests.Count;

        var sm = Host.Server;
        switch (operation)
        {
            case "SignIn": sm.SignIn("hen@farm.test", "p w", null); break;
            // Upgrade and plain sign-up are the same method: an empty device id leaves out the
            // device_id field, "dev-1" adds it.
            case "SignUp": sm.SignUp("hen@farm.test", "p w", null, ""); break;
            case "SignUpUpgrade": sm.SignUp("hen@farm.test", "p w", null, "dev-1"); break;
            case "TryLoginByDeviceId": sm.TryLoginByDeviceId("dev-1", null); break;
            case "ResetPassword": sm.ResetPassword("hen@farm.test", null); break;
            case "GetUserInfo": sm.GetUserInfo(null, UserInfoUpdateType.JustRefresh); break;
            case "GetFieldInfo": sm.GetFieldInfo(null); break;
            case "GetChickenTypes": sm.GetChickenTypes(null); break;
            case "GetServerTime": sm.GetServerTime(); break;
        }
        Host.Frames();

        // Looks at the first request after the mark, because an operation may send more:
        // GetFieldInfo is followed by a clock request.
        AssertFirstSentSince(mark, method, target, authorization, fields);
    }

    [Theory]
    [InlineData("", "current-token", "Bearer current-token")]
    [InlineData("", "", "Bearer ")]
    public void The_player_record_request_falls_back_to_the_current_token_and_else_sends_an_empty_bearer(string saved, string current, string expected)
    {
        StartGame();
        Host.Server.CurrentPlayer = new SignInResponse { token = current, player = new Player() };
        PlayerPrefs.SetString("user_token", saved);
        // An HTTP server trims a header's trailing blank, so the request is read as it went on the wire.
        using var wire = new RawHttpCapture();
        // Changed only after the start, so the start-up requests still go to the scripted server
        // and the capture sees this one.
        Host.Server.SERVER_URL = wire.BaseUrl;

        Host.Server.GetUserInfo(null, UserInfoUpdateType.JustRefresh);
        Host.Frames();

        // The line ends on both sides pin the whole header. With both tokens empty the text sought
        // is "authorization: Bearer " with its trailing blank, directly before the line end.
        Assert.Contains("\r\nauthorization: " + expected + "\r\n", wire.Head(), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_request_without_a_reply_raises_the_connection_error_once_and_opens_the_no_internet_window()
    {
        StartGame();
        var raised = new List<string>();
        Action<string> onError = raised.Add;
        // The delegate is kept in a variable so that the finally block can take off exactly what
        // was added, even when the request throws.
        OnConnectionError.Add(onError);
        try
        {
            Host.Server.SERVER_URL = ScriptedServer.ClosedPortUrl();
            Host.Server.GetFieldInfo(null); // its follow-up clock request fails too, silently
            Host.Frames(3);
        }
        finally { OnConnectionError.Remove(onError); }

        // Two requests fail here, the cell request and its follow-up, but the error may be raised
        // only once.
        Assert.Single(raised);
        Assert.NotEmpty(raised[0]);
        Assert.True(Host.PopUps.IsPopUpActive(PopUpType.NoInternet));
        Assert.True(TestHost.Find("PopUpCanvas/PopUpsHolder/NoInternetPopUp(Clone)").ActiveInHierarchy);
    }

    [Fact]
    public void A_401_opens_the_registration_window_before_the_callers_callback_runs()
    {
        Server.On("POST", "/api/auth/sign_in", 401, "{\"statusCode\":401}");
        Server.On("GET", "/api/me/cells", 401);
        StartGame();
        TestWindow.Register(PopUpType.RegistrationRequired, closable: false);
        // Kept to show that a 401 leaves the current player object in place, not merely an equal
        // one.
        var before = Host.Server.CurrentPlayer;
        // Null means the callback never ran, which fails the assertion just as a closed window
        // does.
        bool? openWhenCalledBack = null;

        Host.Server.SignIn("hen@farm.test", "secret", _ => openWhenCalledBack = Host.PopUps.IsPopUpActive(PopUpType.RegistrationRequired));
        Host.Frames();

        Assert.True(openWhenCalledBack);
        Assert.Same(before, Host.Server.CurrentPlayer);
        Assert.True(Host.Logged("SignIn"));

        // The window is closed and given a second, so that finding it open again can only come
        // from the second 401, this time on a GET with no body.
        Host.PopUps.GetPopUp(PopUpType.RegistrationRequired)!.Hide();
        Host.RunSeconds(1);
        Host.Server.GetFieldInfo(null);
        Host.Frames();
        Assert.True(Host.PopUps.IsPopUpActive(PopUpType.RegistrationRequired));
    }

    /// <summary>
    /// In turn: the current token is kept, the saved one fills an empty current token, and with
    /// neither the token stays empty.
    /// </summary>
    [Theory]
    [InlineData(UserInfoUpdateType.ByToken, "current-token", "", "current-token")]
    [InlineData(UserInfoUpdateType.JustRefresh, "", "saved-token", "saved-token")]
    [InlineData(UserInfoUpdateType.JustRefresh, "", "", null)]
    public void A_player_record_without_a_token_keeps_the_current_or_saved_one(UserInfoUpdateType reason, string current, string saved, string? expected)
    {
        // The reply has no token but does carry a player, so the 42 coins and 3 eggs must arrive
        // whichever token is kept.
        Server.On("GET", "/api/me", 200, Bodies.SignIn(null, Bodies.Player(coins: 42, eggs: 3)));
        StartGame();
        Host.Server.CurrentPlayer = new SignInResponse { token = current, player = new Player() };
        PlayerPrefs.SetString("user_token", saved);

        Host.Server.GetUserInfo(null, reason);
        Host.Frames();

        // Null and empty both count as "no token" here, so the last case passes with either.
        Assert.Equal(expected, string.IsNullOrEmpty(Host.Server.CurrentPlayer.token) ? null : Host.Server.CurrentPlayer.token);
        Assert.Equal(42, Host.Game.Coins);
        Assert.Equal(3, Host.Game.Eggs);
    }

    [Fact]
    public void An_upgrade_reply_is_stored_unchanged_and_an_absent_token_is_not_saved()
    {
        Server.On("POST", "/api/auth/sign_up", 200, Bodies.SignIn(null, Bodies.Player(email: "new@farm.test")));
        StartGame();
        TestWindow.Register(PopUpType.EmailCheck);
        Host.Server.CurrentPlayer = new SignInResponse { token = "guest-token", player = new Player() };
        var signedUp = 0;
        Action<SignInResponse> onSignedUp = _ => signedUp++;
        OnUserSignedUp.Add(onSignedUp);
        try
        {
            Host.Server.SignUp("new@farm.test", "pw", null, "dev-1");
            Host.Frames();
        }
        finally { OnUserSignedUp.Remove(onSignedUp); }

        // Unlike a player record, an upgrade reply replaces the current player as it is:
        // "guest-token" is not carried over, and the missing token must not create a saved key
        // either.
        Assert.Null(Host.Server.CurrentPlayer.token);
        Assert.Equal("new@farm.test", Host.Server.CurrentPlayer.player!.email);
        Assert.Equal(1, signedUp);
        Assert.False(PlayerPrefs.HasKey("user_token"));
        Assert.True(Host.PopUps.IsPopUpActive(PopUpType.EmailCheck));
    }

    [Fact]
    public void An_upgrade_saves_the_new_token_and_never_logs_it()
    {
        Server.On("POST", "/api/auth/sign_up", 200, Bodies.SignIn("tok-upgraded-123", Bodies.Player()));
        StartGame();

        Host.Server.SignUp("hen@farm.test", "pw", null, "dev-1");
        Host.Frames();

        Assert.Equal("tok-upgraded-123", PlayerPrefs.GetString("user_token"));
        // The reply is still logged, with the token's value masked; the next check makes sure this
        // one does not pass merely because nothing was written.
        Assert.DoesNotContain(Host.LogText, l => l.Contains("tok-upgraded-123"));
        Assert.Contains(Host.Logs, l => l.Level == Engine.Platform.LogLevel.Error && l.Message.Contains("\"token\":\"***\""));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("hen.png", true)]
    public void The_avatar_rim_shows_only_with_an_avatar_and_the_default_picture_otherwise(string? avatar, bool rim)
    {
        Server.On("GET", "/api/me", 200, Bodies.SignIn("t", Bodies.Player(avatar: avatar)));
        StartGame();
        var image = TestHost.Find("UICanvas/Av/Image").GetComponent<Engine.UI.Image>()!;
        // Cleared after the start, so a sprite found at the end was set by this request.
        image.Sprite = null;

        Host.Server.GetUserInfo(null, UserInfoUpdateType.JustRefresh);
        Host.Frames();

        Assert.Equal(rim, TestHost.Find("UICanvas/Av/Obodok").ActiveSelf);
        // This server has no picture to download, so the default shows in both cases.
        Assert.NotNull(image.Sprite);
    }

    [Theory]
    [InlineData("{\"token\":\"g\",\"player\":{\"id\":3,\"balance_coins\":9}}", true, false)]   // incognito absent: expired
    [InlineData("{\"token\":\"g\",\"player\":{\"id\":3,\"incognito\":false}}", true, false)]
    [InlineData("{\"token\":\"g\",\"player\":{\"id\":3,\"incognito\":true,\"balance_coins\":9}}", false, true)]
    [InlineData("{\"token\":\"g\"}", false, false)]                                              // no player: nothing changes
    [InlineData("<html>bad gateway</html>", false, false)]                                       // not JSON: nothing changes
    public void The_incognito_reply_decides_between_guest_and_expired(string body, bool expired, bool guest)
    {
        Server.On("POST", "//api/auth/incognito", 200, body);
        var sawExpired = 0;
        var sawGuest = 0;
        // Start-up itself sends the incognito request, so the handlers have to be attached through
        // the seed; added after StartGame they could miss the reply.
        StartGame(seed: () =>
        {
            OnIncognitoExpired.Add(() => sawExpired++);
            OnIncognitoTrue.Add(() => sawGuest++);
        });
        Host.Frames();

        Assert.Equal(expired ? 1 : 0, sawExpired);
        Assert.Equal(guest ? 1 : 0, sawGuest);
        // Only a guest reply is taken over. The first case also brings 9 coins and token "g", but
        // as it counts as expired, coins stay at 0 and the token stays empty.
        Assert.Equal(guest ? "g" : "", Host.Server.CurrentPlayer.token);
        Assert.Equal(guest ? 9 : 0, Host.Game.Coins);
        // A reply that raises neither event must leave an error in the log, or the failure would
        // go unnoticed.
        if (!expired && !guest)
            Assert.Contains(Host.Logs, l => l.Level == Engine.Platform.LogLevel.Error
                && (l.Message.Contains("nothing changed") || l.Message.StartsWith("Unreadable reply", StringComparison.Ordinal)));
    }

    /// <summary>
    /// 200, 401 and 404 open the window, 201 only logs the reset, and 500 does neither.
    /// </summary>
    [Theory]
    [InlineData(200, "successfully", true, false)]
    [InlineData(404, "{\"statusCode\":404,\"error\":\"Not Found\",\"message\":\"Player not found\"}", true, false)]
    [InlineData(401, "", true, false)]
    [InlineData(201, "successfully", false, true)]
    [InlineData(201, "{\"statusCode\":201,\"message\":\"sent\"}", false, true)]
    [InlineData(500, "", false, false)]
    public void A_reset_password_reply_opens_the_reset_window_for_200_401_and_404_before_the_callback(int status, string body, bool window, bool reset)
    {
        Server.On("POST", "/api/auth/forgot", status, body);
        StartGame();
        TestWindow.Register(PopUpType.ResetPassword);
        bool? openWhenCalledBack = null;

        Host.Server.ResetPassword("hen@farm.test", _ => openWhenCalledBack = Host.PopUps.IsPopUpActive(PopUpType.ResetPassword));
        Host.Frames();

        // The callback's value is null until it runs, so this also proves that the callback is
        // called for each status, 500 included.
        Assert.Equal(window, openWhenCalledBack);
        Assert.Equal(window, Host.PopUps.IsPopUpActive(PopUpType.ResetPassword));
        Assert.Equal(reset, Host.Logged("ResetPassword reset"));
        if (status is 200 or 404) Assert.Contains(Host.LogText, l => l.EndsWith("; " + body, StringComparison.Ordinal));
        if (window) Assert.True(Host.Logged("ResetPassword"));
    }

    /// <summary>
    /// An empty string stands for an announced list with nothing in it, null for no announcement at
    /// all. Types with status 0 are dropped, so the first case announces an empty list.
    /// </summary>
    [Theory]
    [InlineData("{\"items\":[{\"id\":1,\"status\":0},{\"id\":2,\"status\":0}]}", "")]        // all withdrawn: an empty list, still announced
    [InlineData("{\"items\":[{\"id\":3,\"status\":1},{\"id\":1,\"status\":1},{\"id\":2,\"status\":1}]}", "3,1,2")] // the server's order
    [InlineData("{\"meta\":{\"count\":\"0\"}}", null)]                                          // no items: nothing announced
    public void The_chicken_type_list_keeps_the_servers_order_and_is_announced_only_when_it_has_items(string body, string? announced)
    {
        Server.On("GET", "//api/chickens", 200, body);
        var heard = new List<string>();
        // The list is requested during start-up, so the listener goes in through the seed.
        StartGame(seed: () => GameManager.OnChickenTypesAwailable.Add(types => heard.Add(string.Join(",", types.Select(t => t.id)))));
        Host.Frames();

        Assert.Equal(announced is null ? [] : [announced], heard);
        Assert.Equal(announced, Host.Game.ChickenTypeResponses is { } list ? string.Join(",", list.Select(t => t.id)) : null);
    }

    [Fact]
    public void An_unreadable_reply_that_mentions_a_token_is_withheld_from_the_log()
    {
        StartGame();
        // The reply breaks off after the opening of the player object. It cannot be parsed, so the
        // token cannot be masked field by field; only the length, 36 characters, may reach the
        // log.
        Server.On("GET", "/api/me", 200, "{\"token\":\"SECRET-TOKEN-1\",\"player\":{");
        Host.Server.GetUserInfo(null, UserInfoUpdateType.JustRefresh);
        Host.Frames();

        Assert.DoesNotContain(Host.LogText, l => l.Contains("SECRET-TOKEN-1"));
        Assert.Contains(Host.LogText, l => l.EndsWith("(unreadable reply of 36 characters withheld)", StringComparison.Ordinal));
    }

    [Fact]
    public void Withdrawn_chicken_types_are_dropped_before_the_game_manager_gets_the_list()
    {
        // This test scripts no reply, so the list is the one the game receives from the test
        // server at start-up.
        StartGame();
        var types = Host.Game.ChickenTypeResponses;
        Assert.NotNull(types);
        Assert.Equal(["Brown"], types!.Select(t => t.name));
    }
}
