/*
 * Runs the real client and the reference server together and checks chatting, sign-out, refused
 * messages and the ties between chat login and game token. SignUp gets a player's token from the
 * server, Play starts a game with that token saved and opens the chat, Say sends a line and Rows
 * reads the list back. Where no game is needed, a PorticoHarness calls the chat manager's methods
 * directly, for instance to try wrong passwords or a kept session. Clients and server share one
 * fake clock, and session and manager are static, so games run one after another.
 */
using System.Security.Cryptography;
using Microsoft.Extensions.Time.Testing;
using Wrenmark.Chat;
using Wrenmark.Engine;
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.UI;
using Wrenmark.Server;
using Wrenmark.Testing;
using Wrenmark.Tests.AccountServer;

namespace Wrenmark.Tests.Chat;

/// <summary>Players chatting through the reference server's account script, one client after another on one fake clock.</summary>
public sealed class ChatEndToEndTests : IAsyncLifetime
{
    /// <summary>
    /// Common start of the scene paths to the chat window's field, button and status line.
    /// </summary>
    private const string Window = "PopUpCanvas/PopUpsHolder/ChatPopUp(Clone)/Body/";

    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 3, 1, 9, 0, 0, TimeSpan.Zero));
    /// <summary>
    /// The random name gives each test a server without earlier accounts or messages.
    /// </summary>
    private readonly string _serverData = Path.Combine(Path.GetTempPath(), "wrenmark-chat-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    private ReferenceServer _server = null!;

    public async Task InitializeAsync() =>
        _server = await ReferenceServer.StartAsync(new ServerOptions { DataDir = _serverData, Clock = _clock, PasswordIterations = 1000 });

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        // A folder that cannot be removed is left behind, so that cleaning up does not fail a test
        // that has passed.
        try { Directory.Delete(_serverData, recursive: true); }
        catch (IOException) { }
    }

    private Task<string> SignUp(string mail) => SignUps.TokenAsync(_server.BaseUrl, mail);

    /// <summary>The game on a machine where the player signed in before: it signs in by token and starts the chat.</summary>
    private TestHost Play(string mail, string token)
    {
        // The account address, the device id and the token must all be in place before Start,
        // which signs in with them. If the chat does not become ready, the assertion prints the
        // game's log.
        var host = new TestHost(_server.BaseUrl, "device-" + mail, _clock);
        host.Options = host.Options with { AccountUrl = _server.AccountUrl, AccountCertificate = _server.AccountCertificate };
        PlayerPrefs.SetString(GameManager.DeviceIdKey, "device-" + mail);
        PlayerPrefs.SetString(GameManager.UserTokenKey, token);
        host.Start();
        Assert.True(host.RunUntil(() => Chat_Manager.instance?.IsReady == true, 50), string.Join("\n", host.LogText));
        host.PopUps.ShowPopUp(PopUpType.Chat, null);
        host.RunSeconds(0.6);
        return host;
    }

    /// <summary>
    /// Reads the rows from top to bottom, which is newest first. Inactive children and those
    /// without a ChatRow are skipped, and Own is taken from the row's background image, enabled
    /// only on the player's own messages.
    /// </summary>
    private static List<(string Name, string Text, bool Own)> Rows(TestHost host)
    {
        host.Frames();
        return Chat_Manager.instance!.MessagesGrid!.Children
            .Where(c => c.GameObject.ActiveSelf && c.GameObject.GetComponent<ChatRow>() is not null)
            .Select(c => (c.GameObject.FindChild("mName")!.GetComponent<Text>()!.Value,
                c.GameObject.FindChild("mText")!.GetComponent<Text>()!.Value,
                c.GameObject.GetComponent<Image>()!.Enabled))
            .ToList();
    }

    /// <summary>
    /// Sends with the Enter key; the two frames give the request and its reply time to pass.
    /// </summary>
    private static void Say(TestHost host, string text)
    {
        host.Type(Window + "InputMessage", text);
        host.Host.PressKey(Key.Enter);
        host.Frames(2);
    }

    [Fact]
    public async Task Two_players_chat_and_one_who_knows_an_email_but_no_token_cannot_log_in_as_its_player()
    {
        var annToken = await SignUp("ann@farm.test");
        var bobToken = await SignUp("bob@farm.test");

        // The using block disposes this game before the next player's begins, as all of them would
        // otherwise share the static session.
        using (var ann = Play("ann@farm.test", annToken))
        {
            // Ann's first visit registers her chat account: a login, its refusal, a registration, a login.
            Assert.True(ann.Logged("SUCCESS REGISTRATION"));
            Assert.True(ann.Logged("success join"));
            Say(ann, "Good morning, farmers!");
            Assert.Equal([("ann", "Good morning, farmers!", true)], Rows(ann));
            // The game token serves as the chat password, so it must not end up in the log.
            Assert.DoesNotContain(ann.LogText, line => line.Contains(annToken));

            // A sign-out ends the chat's conversation with it.
            ann.Game.RemoveUserTokenAndReloadScene();
            ann.Frames(2);
            // Checked while the game still runs, so the sign-out has cleared the session and not
            // the disposal of the host.
            Assert.False(Wrenmark.Portico.Session.LoggedIn);
        }

        using (var bob = Play("bob@farm.test", bobToken))
        {
            Assert.Equal([("ann", "Good morning, farmers!", false)], Rows(bob));
            Say(bob, "Morning, Ann!");
            Assert.Equal([("bob", "Morning, Ann!", true), ("ann", "Good morning, farmers!", false)], Rows(bob));
        }

        using (var ann = Play("ann@farm.test", annToken))
        {
            // The account from the first visit is still on the server, so this login succeeds at
            // once and no registration starts.
            Assert.False(ann.Logged("-----REGISTRATION START-----"));
            Assert.Equal(["Morning, Ann!", "Good morning, farmers!"], Rows(ann).Select(r => r.Text));

            // Nothing more is said: the five-second reads change nothing; a new message shows within one.
            ann.RunSeconds(11);
            Assert.Equal(2, Rows(ann).Count);
        }

        using var eve = new PorticoHarness(_server.AccountUrl, _server.AccountCertificate, _clock);
        // Neither the player's own e-mail nor an invented token works as a password; knowing the
        // address is not enough.
        Assert.StartsWith("ERROR: Login failed!", eve.Run((m, ok, err) => m.Login("ann@farm.test", "ann@farm.test", ok, err)).Error);
        Assert.StartsWith("ERROR: Login failed!", eve.Run((m, ok, err) => m.Login("ann@farm.test", "a-made-up-token", ok, err)).Error);
        var cat = await SignUp("cat@farm.test");
        // Registration asks for the game token as well: cat's address is refused with the e-mail
        // as password, then accepted with her real token, which also logs her in.
        Assert.StartsWith("ERROR: Registration failed!",
            eve.Run((m, ok, err) => m.Register("cat@farm.test", "cat@farm.test", "cat@farm.test", "cat@farm.test", ok, err)).Error);
        Assert.Equal("Success", eve.Run((m, ok, err) => m.Register("cat@farm.test", "cat@farm.test", cat, "cat@farm.test", ok, err)).Answer[0]);
        Assert.Equal("Success", eve.LogIn("cat@farm.test", cat)[0]);
    }

    [Fact]
    public async Task A_sign_out_ends_the_chat_session_on_the_account_server()
    {
        var token = await SignUp("fay@farm.test");
        // Receives the session's ids and keys value by value, because the sign-out clears the live
        // session that a mere reference would still point to.
        var old = new Portico_Session();
        using (var fay = Play("fay@farm.test", token))
        {
            var live = Wrenmark.Portico.Session;
            (old.Session_id, old.Session_token, old.AES_Key, old.AES_IV) = (live.Session_id, live.Session_token, live.AES_Key, live.AES_IV);

            // Inside a frame, as the exit button does it, the scene is replaced at the end of that frame,
            // while the request is still on its way.
            using var link = new HeldLink(_server.AccountUrl);
            Portico_LocalSettings.URLtoServer = link.Url;
            // Posted to the main thread so that it runs within the next Step. Called directly, it
            // would run outside a frame and miss the case tested here.
            fay.Runtime.MainThread.Post(fay.Game.RemoveUserTokenAndReloadScene);
            fay.Host.Step();
            link.Release();
            fay.Frames(3);
            Assert.False(Wrenmark.Portico.Session.LoggedIn);
            // Replacing the scene must not break off the request, or the server would keep the
            // session open.
            Assert.Equal(0, link.Lost);
            // The answer comes after the key to read it is gone: it must not be taken for a failure.
            Assert.DoesNotContain(fay.LogText, l => l == Portico_Manager.TokensDontMatch || l.StartsWith(Portico_Manager.Unreachable));
        }

        // The old conversation, used by anyone who kept it, is refused.
        using var eve = new PorticoHarness(_server.AccountUrl, _server.AccountCertificate, _clock);
        // LoggedIn is set by hand, since this client never logged in; together with the copied ids
        // and keys it stands in for the old conversation.
        var kept = eve.Session;
        (kept.LoggedIn, kept.Session_id, kept.Session_token, kept.AES_Key, kept.AES_IV) = (true, old.Session_id, old.Session_token, old.AES_Key, old.AES_IV);
        // Clearing the session on the client would not be enough for this answer: the server
        // itself has to have ended it.
        Assert.Equal("ERROR: Your session has expired, please log in again.", eve.Run((m, ok, err) => m.ExecuteOnServer("GetChat", ok, err)).Error);
    }

    [Fact]
    public async Task A_refused_message_goes_back_into_the_field_and_the_list_comes_back()
    {
        var token = await SignUp("dan@farm.test");
        using var dan = Play("dan@farm.test", token);
        Say(dan, "first");
        Assert.Single(Rows(dan));

        // The server takes one item; a text holding the separator arrives as two and is refused.
        var refused = "two" + Portico_Security.separator + "items";
        var field = TestHost.Find(Window + "InputMessage").GetComponent<InputField>()!;
        field.Text = refused;
        // Uses the button, while Say sends with Enter, so both ways of sending are covered in this
        // class.
        dan.Press(Window + "SendButton");
        dan.Frames(3);

        // The player can correct the text and send it again without typing it anew.
        Assert.Equal(refused, field.Text);
        // The refused text leaves no row behind, and the earlier message is still listed after the
        // failure.
        Assert.Equal([("dan", "first", true)], Rows(dan));
        var status = TestHost.Find(Window + "Status");
        Assert.True(status.ActiveSelf);
        Assert.Equal("Chat.NotSent", status.GetComponent<TermLabel>()!.Term);
    }

    [Fact]
    public async Task Posting_faster_than_the_server_takes_says_so_and_keeps_the_message()
    {
        var token = await SignUp("gia@farm.test");
        using var gia = Play("gia@farm.test", token);
        // Five messages about 1.1 seconds apart are accepted. The sixth follows some 5.5 seconds
        // after the first and is one too many.
        for (var i = 1; i <= 5; i++)
        {
            Say(gia, "hello " + i);
            gia.RunSeconds(1.1);
        }
        Say(gia, "hello 6");

        Assert.Equal("hello 6", TestHost.Find(Window + "InputMessage").GetComponent<InputField>()!.Text);
        Assert.Equal("Chat.TooFast", TestHost.Find(Window + "Status").GetComponent<TermLabel>()!.Term);
        // The newest row is still the fifth message, so the sixth was neither stored nor shown.
        Assert.Equal("hello 5", Rows(gia)[0].Text);
    }

    [Fact]
    public void The_test_chat_signs_in_its_own_account_reads_once_and_appends_shrunken_rows_as_they_came()
    {
        using var harness = new PorticoHarness(_server.AccountUrl, _server.AccountCertificate, _clock);
        // The message needs a sender: this account registers, logs in and joins the room before it
        // can post.
        Assert.Equal("Success", harness.Run((m, ok, err) => m.Register("poster@farm.test", "poster@farm.test", "pw-poster", "Poster", ok, err)).Answer[0]);
        harness.LogIn("poster@farm.test", "pw-poster");
        harness.Run((m, ok, err) => m.ExecuteOnServer("JoinLobby", ok, err, Chat_Manager.RoomId)).Answer.ToString();
        harness.Run((m, ok, err) => m.ExecuteOnServer("SendChatMessage", ok, err, "hello, tester")).Answer.ToString();
        // The poster's login has to go first, so that the component below starts without a session
        // and signs in with its own account.
        harness.Session.ClearSession();

        var grid = new GameObject("Grid", rect: true);
        // The account, password and grid are assigned after the component is added but before any
        // frame runs, so they are in place when it starts to sign in.
        var chat = new GameObject("ChatManager").AddComponent<ChatManager>();
        chat.TestAccount = "tester@farm.test";
        chat.TestPassword = "pw-tester";
        chat.MessagesGrid = grid.Transform;
        // Waits for the first row, then lets further frames pass, so that a second read adding the
        // message again would be caught by the Single below.
        harness.Host.RunUntil(() => grid.Transform.Children.Count > 0, 50);
        harness.Host.Settle();
        harness.Host.Step(50);

        var row = Assert.Single(grid.Transform.Children).GameObject;
        // Shown as the server answers it: the name without its mail domain.
        Assert.Equal("poster", row.FindChild("mName")!.GetComponent<Text>()!.Value);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d$", row.FindChild("mTime")!.GetComponent<Text>()!.Value);
        // The poster's message belongs to someone else from the tester's view, so its background
        // stays off.
        Assert.False(row.GetComponent<Image>()!.Enabled);
        Assert.Equal(ChatManager.RowShrink, row.Transform.LocalScale.X, 5);
        Assert.Contains("SUCCESS REGISTRATION", harness.Logs.Select(l => l.Message));
        Assert.Contains("datalength is 25", harness.Logs.Select(l => l.Message));
        Assert.Contains("text_m is hello, tester", harness.Logs.Select(l => l.Message));
    }

    [Fact]
    public async Task A_chat_session_ends_with_the_game_token_it_logged_in_with()
    {
        var token = await SignUp("eli@farm.test");
        using var eli = new PorticoHarness(_server.AccountUrl, _server.AccountCertificate, _clock);
        // The game token is used as the chat password, which is what ties the two together in this
        // test.
        Assert.Equal("Success", eli.Run((m, ok, err) => m.Register("eli@farm.test", "eli@farm.test", token, "eli@farm.test", ok, err)).Answer[0]);
        eli.LogIn("eli@farm.test", token);
        eli.Run((m, ok, err) => m.ExecuteOnServer("JoinLobby", ok, err, Chat_Manager.RoomId)).Answer.ToString();

        // A password reset ends every game token of the player, and with them the chat's conversation.
        using var http = new HttpClient();
        await http.PostAsync(_server.BaseUrl + "api/auth/forgot", new FormUrlEncodedContent(new Dictionary<string, string> { ["email"] = "eli@farm.test" }));
        // Single throws unless the outbox holds exactly one mail, so the link below can only come
        // from this reset.
        var mail = File.ReadAllText(Directory.GetFiles(Path.Combine(_serverData, "outbox")).Single());
        // Takes the whole reset link out of the mail text, up to the next white space.
        var link = System.Text.RegularExpressions.Regex.Match(mail, @"http\S+/reset/\S+").Value;
        await http.PostAsync(link, new FormUrlEncodedContent(new Dictionary<string, string> { ["password"] = "a-new-secret" }));

        // The harness still holds its session ids and keys, so the refusal comes from the server,
        // which dropped the conversation with the token.
        Assert.Equal("ERROR: Your session has expired, please log in again.", eli.Run((m, ok, err) => m.ExecuteOnServer("GetChat", ok, err)).Error);
        // Forgetting the dead session first makes the next call a fresh login. It fails too,
        // because the old token is no longer a valid password.
        eli.Session.ClearSession();
        Assert.StartsWith("ERROR: Login failed!", eli.Run((m, ok, err) => m.Login("eli@farm.test", token, ok, err)).Error);
    }
}
