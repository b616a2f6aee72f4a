/*
 * Drives the chat popup through a running game host and checks what the scene, the log and the
 * scripted server show for it. The list tests hand flat string arrays straight to getChatSuccess
 * and read the rows back from the grid. The pull tests write the content's position frame by
 * frame, and the login tests script replies, let game time run and compare requests with log
 * lines. Host and Server are shared state of the test base, and preferences go in through
 * StartGame's seed callback because the game reads them while starting.
 */
using Wrenmark.Chat;
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.UI;

namespace Wrenmark.Tests.Chat;

/// <summary>The chat's list, pull and input against answers handed in directly; no account server answers here.</summary>
public sealed class ChatWindowTests : GameTest
{
    private const string Window = "PopUpCanvas/PopUpsHolder/ChatPopUp(Clone)/Body/";

    /// <summary>
    /// Looks the manager up afresh on each use, so it needs a started game; before that it throws
    /// rather than handing a null on to the test.
    /// </summary>
    private Chat_Manager Chat => Chat_Manager.instance ?? throw new InvalidOperationException("No chat");

    /// <summary>
    /// The mail is seeded before the start because the rows marked as the player's own are judged
    /// by it; with the default mail those are the rows named "hen".
    /// </summary>
    private Chat_Manager OpenChat(string mail = "hen@farm.test")
    {
        StartGame(seed: () => PlayerPrefs.SetString(GameManager.UserMailKey, mail));
        Host.PopUps.ShowPopUp(PopUpType.Chat, null);
        Host.RunSeconds(0.6);
        return Chat;
    }

    /// <summary>A full answer: eight messages, the i-th sent by <paramref name="sender"/>(i) at 10:00:0i.</summary>
    private static string[] Answer(Func<int, string> sender, string day = "2026-03-01")
    {
        // The array is a status followed by triples of time, sender and text, 25 items in all.
        // Message i fills indexes 3i-2 to 3i, so index 3 is the text of message 1 and index 22 the
        // time of message 8, which the chat keeps as its marker. The "0{i}" seconds only work for
        // single-digit counts.
        var items = new List<string> { "Success" };
        for (var i = 1; i <= 8; i++) items.AddRange([$"{day} 10:00:0{i}", sender(i), "message " + i]);
        return items.ToArray();
    }

    /// <summary>The rows top to bottom, as name, time and text.</summary>
    private List<(string Name, string Time, string Text, bool Own)> Rows()
    {
        // A frame runs first so that changes from the last answer have reached the scene. Inactive
        // children and children without a ChatRow are left out, and Own is read from whether the
        // row's background image is enabled.
        Host.Frames();
        return Chat.MessagesGrid!.Children
            .Where(c => c.GameObject.ActiveSelf && c.GameObject.GetComponent<ChatRow>() is not null)
            .Select(c => (
                c.GameObject.FindChild("mName")!.GetComponent<Text>()!.Value,
                c.GameObject.FindChild("mTime")!.GetComponent<Text>()!.Value,
                c.GameObject.FindChild("mText")!.GetComponent<Text>()!.Value,
                c.GameObject.GetComponent<Image>()!.Enabled))
            .ToList();
    }

    [Fact]
    public void An_answer_shows_eight_rows_newest_on_top_with_short_names_and_the_players_own_highlighted()
    {
        var chat = OpenChat();
        string[] senders = ["ann@farm.test", "hen@farm.test", "hen@other.test", "bob"];
        chat.getChatSuccess(Answer(i => senders[i % 4]));

        var rows = Rows();
        Assert.Equal(8, rows.Count);
        Assert.Equal(("ann", "10:00:08", "message 8", false), rows[0]);
        Assert.Equal(("message 1"), rows[^1].Text);
        // Another account with the same name before the "@" counts as the player's too.
        Assert.Equal(["ann", "bob", "hen", "hen"], rows.Take(4).Select(r => r.Name).Order());
        Assert.All(rows.Where(r => r.Name == "hen"), r => Assert.True(r.Own));
        Assert.All(rows.Where(r => r.Name != "hen"), r => Assert.False(r.Own));
        Assert.Equal(8, chat.messageUnits.Count);
        // The stored units run oldest first, the reverse of the rows on screen, and hold the name
        // cut at the "@" and the time without its date.
        Assert.Equal(new MessageUnit("10:00:01", senders[1].Split('@')[0], "message 1"), chat.messageUnits[0]);
        // The marker keeps the full date and time of the eighth message, unlike the rows, which
        // show the time alone.
        Assert.Equal("2026-03-01 10:00:08", PlayerPrefs.GetString(Chat_Manager.ChatTimeCheckKey, ""));
    }

    [Fact]
    public void Only_a_new_marker_rebuilds_the_list_except_for_the_first_answer()
    {
        // This equals the time of message 8 in the default Answer, so a plain comparison with the
        // stored marker would leave the list empty.
        StartGame(seed: () => PlayerPrefs.SetString(Chat_Manager.ChatTimeCheckKey, "2026-03-01 10:00:08"));
        Host.PopUps.ShowPopUp(PopUpType.Chat, null);
        Host.RunSeconds(0.6);

        // The stored marker is that of this very answer, yet the first answer after start is shown.
        Chat.getChatSuccess(Answer(i => "ann@farm.test"));
        Assert.Equal(8, Rows().Count);

        // Index 3 is the text of message 1, while the marker at index 22 stays as it was. The list
        // is therefore not rebuilt and the edited text must not show up.
        var sameMarker = Answer(i => "ann@farm.test");
        sameMarker[3] = "edited";
        Chat.getChatSuccess(sameMarker);
        Assert.DoesNotContain(Rows(), r => r.Text == "edited");

        // Another day changes the marker even though the clock times are equal, so the rows are
        // replaced and the new marker is stored.
        Chat.getChatSuccess(Answer(i => "bob@farm.test", day: "2026-03-02"));
        Assert.All(Rows(), r => Assert.Equal("bob", r.Name));
        Assert.Equal("2026-03-02 10:00:08", PlayerPrefs.GetString(Chat_Manager.ChatTimeCheckKey, ""));
    }

    /// <summary>
    /// The row count is the number of whole triples after the status, less blank ones. Six items
    /// give (6 - 1) / 3 = 1 row with two items left over; seven items give two triples, of which
    /// the blank one is skipped. A time without a blank in it is shown whole.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Success" }, 0)]
    [InlineData(new[] { "Success", "no-blank", "ann@farm.test", "hi" }, 1)]
    [InlineData(new[] { "Success", "2026-03-01 10:00:00", "ann@farm.test", "hi", "2026-03-01 10:00:01", "bob" }, 1)]
    [InlineData(new[] { "Success", "", "", "", "2026-03-01 10:00:00", "ann@farm.test", "hi" }, 1)]
    public void Short_answers_show_the_whole_triples_they_hold_under_an_empty_marker(string[] answer, int rows)
    {
        var chat = OpenChat();
        chat.getChatSuccess(answer);

        var shown = Rows();
        Assert.Equal(rows, shown.Count);
        if (rows == 1) Assert.Equal(answer[1] == "no-blank" ? "no-blank" : "10:00:00", shown[0].Time);
        // These arrays end before index 22, so the marker becomes empty. The default "x" tells a
        // stored empty string from a key that was not written at all.
        Assert.Equal("", PlayerPrefs.GetString(Chat_Manager.ChatTimeCheckKey, "x"));
    }

    [Fact]
    public void A_pull_to_1390_arms_a_refresh_that_runs_once_when_let_go_at_1357()
    {
        // The list rests at or below 1357, a pull arms the refresh at 1390, and the refresh fires
        // once the content is back at 1357 with no pointer held. The gap between the two lines
        // keeps small movements from firing it.
        var chat = OpenChat();
        var content = chat.ChatContent!.Transform;
        Host.Frames(3);
        Assert.InRange(content.LocalPosition.Y, 1000, 1357);

        void MoveTo(float y)
        {
            content.LocalPosition = content.LocalPosition with { Y = y };
            // A step of zero seconds lets the chat see the position just written without time
            // passing in which the list could spring back.
            Host.Runtime.Step(0);
        }

        // Opening the chat may already have logged refreshes, so the later checks compare with
        // this count instead of with zero.
        var before = Host.LogCount("refresh chat");
        MoveTo(1389.9f);
        Assert.False(chat.ReadyToSwipe);
        MoveTo(1390);
        Assert.True(chat.ReadyToSwipe);
        MoveTo(1357.1f);
        MoveTo(1357.1f);
        Assert.Equal(before, Host.LogCount("refresh chat"));

        // A finger still on the screen holds the refresh back.
        Host.Runtime.Input.SetPointer(new Vector2(10, 10), held: true);
        MoveTo(1357);
        Assert.Equal(before, Host.LogCount("refresh chat"));
        Host.Runtime.Input.SetPointer(new Vector2(10, 10), held: false);
        MoveTo(1357);
        Assert.Equal(before + 1, Host.LogCount("refresh chat"));
        // Firing has disarmed the pull, so moving further below the line must not refresh again.
        MoveTo(1300);
        Assert.Equal(before + 1, Host.LogCount("refresh chat"));
        Assert.Equal(1, Host.LogCount("swiped to refresh"));
        Assert.False(chat.ReadyToSwipe);
    }

    [Fact]
    public void In_a_short_wide_window_the_list_is_shorter_and_the_pull_lines_move_with_its_height()
    {
        // Both lines are offsets from the visible height: arm at height + 50, fire at height + 17.
        // The fixed 1390 and 1357 of the test above both correspond to a height of 1340.
        var chat = OpenChat();
        var content = chat.ChatContent!.Transform;
        Host.Runtime.ScreenSize = new Vector2(1280, 720);
        // The new screen size needs some frames to work through the layout before the list's
        // height is read.
        Host.Frames(10);
        var view = TestHost.Find(Window + "Messages").Rect!.Size.Y;
        Assert.InRange(view, 700, ChatPopUp.ViewSize.Y - 100);
        // At rest the content's top is the list's top, however tall the list.
        Assert.Equal(view, content.LocalPosition.Y, 1);

        void MoveTo(float y)
        {
            content.LocalPosition = content.LocalPosition with { Y = y };
            Host.Runtime.Step(0);
        }

        var before = Host.LogCount("refresh chat");
        MoveTo(view + 49.9f);
        Assert.False(chat.ReadyToSwipe);
        MoveTo(view + 50);
        Assert.True(chat.ReadyToSwipe);
        MoveTo(view + 17.1f);
        Assert.Equal(before, Host.LogCount("refresh chat"));
        MoveTo(view + 17);
        Assert.Equal(before + 1, Host.LogCount("refresh chat"));
    }

    [Fact]
    public void The_wheel_at_the_end_of_the_list_pulls_like_a_finger_and_springs_back()
    {
        var chat = OpenChat();
        Host.Frames(3);
        var list = TestHost.Find(Window + "Messages");
        var corners = list.Rect!.WorldCorners();
        var canvas = list.GetComponentInParent<Canvas>()!;
        var before = Host.LogCount("refresh chat");

        var input = Host.Runtime.Input;
        // Corners 0 and 2 lie diagonally opposite, so half their sum is the middle of the list.
        // The wheel acts on what is under the pointer, and held stays false so that nothing holds
        // the refresh back on the way down.
        input.SetPointer(canvas.CanvasToScreen((corners[0] + corners[2]) / 2), held: false);
        input.Wheel = -1;
        Host.Frames();
        // The second gives the content time to spring back past the firing line, which must cause
        // exactly one refresh, and then to settle in its resting range.
        Host.RunSeconds(1);
        Assert.True(Host.Logged("ready to refresh"));
        Assert.Equal(before + 1, Host.LogCount("refresh chat"));
        Assert.InRange(chat.ChatContent!.Transform.LocalPosition.Y, 1000, 1357);
    }

    [Fact]
    public void Empty_and_blank_led_texts_stay_in_the_field_and_the_field_takes_140_characters()
    {
        var chat = OpenChat();
        var field = TestHost.Find(Window + "InputMessage").GetComponent<InputField>()!;

        Host.Type(Window + "InputMessage", new string('a', 150));
        Assert.Equal(140, field.Text.Length);

        foreach (var text in new[] { "", " hello", "\thello" })
        {
            field.Text = text;
            Host.Press(Window + "SendButton");
            Host.Frames();
            // Tabs are stripped from both sides, so the check holds whether or not the field keeps
            // a tab; what matters is that the rest of the text was not cleared.
            Assert.Equal(text.Replace("\t", ""), field.Text.Replace("\t", ""));
        }
        Assert.False(Host.Logged("before send"));
        Assert.NotNull(chat);
    }

    [Fact]
    public void The_rules_panel_and_its_two_buttons_take_turns()
    {
        OpenChat();
        var rules = TestHost.Find(Window + "RulesWindow");
        var show = TestHost.Find(Window + "ShowRulesButton");
        var hide = TestHost.Find(Window + "HideRulesButton");
        // The tuple is panel, show button, hide button. The hide button follows the panel and the
        // show button is its opposite, so one of the two is visible at a time.
        Assert.Equal((false, true, false), (rules.ActiveSelf, show.ActiveSelf, hide.ActiveSelf));

        Host.Press(Window + "ShowRulesButton");
        Host.Frames();
        Assert.Equal((true, false, true), (rules.ActiveSelf, show.ActiveSelf, hide.ActiveSelf));
        Host.Press(Window + "HideRulesButton");
        Host.Frames();
        Assert.Equal((false, true, false), (rules.ActiveSelf, show.ActiveSelf, hide.ActiveSelf));
    }

    [Fact]
    public void A_guest_gets_no_chat_tab_and_no_chat_login()
    {
        Server.On("POST", "//api/auth/incognito", 200, Bodies.SignIn("guest-token", Bodies.Player(incognito: true)));
        StartGame();
        Host.Frames(5);
        Assert.False(TestHost.Find("UICanvas/ChatButton").ActiveSelf);
        // With no key given, the chat's login begins by asking for the account key, so the absence
        // of that request shows that the login did not start.
        Assert.Empty(Server.To("/api/me/account-key"));
    }

    [Fact]
    public void A_signed_in_player_gets_the_tab_which_opens_the_chat()
    {
        Server.On("GET", "/api/me", 200, Bodies.SignIn(null, Bodies.Player()));
        // The saved token makes the game sign in through /api/me instead of as a guest, so it has
        // to be stored before the start.
        StartGame(seed: () =>
        {
            PlayerPrefs.SetString(GameManager.DeviceIdKey, "device-a");
            PlayerPrefs.SetString(GameManager.UserTokenKey, "saved-token");
        });
        Host.Frames(5);
        Assert.True(TestHost.Find("UICanvas/ChatButton").ActiveSelf);
        // The chat has started: with no key given, it asks the game server for one with the player's token.
        Assert.Equal("Bearer saved-token", Assert.Single(Server.To("/api/me/account-key")).Header("authorization"));
        Host.Press("UICanvas/ChatButton");
        Host.RunSeconds(0.6);
        Assert.True(Host.PopUps.IsPopUpActive(PopUpType.Chat));
    }

    /// <summary>
    /// Builds a fresh public key as Base64 modulus, separator and Base64 exponent. The private half
    /// is not exported, so the scripted server cannot open what is sealed with it; the tests read
    /// just the plain Action field.
    /// </summary>
    private static string Certificate()
    {
        using var rsa = System.Security.Cryptography.RSA.Create(2048);
        var key = rsa.ExportParameters(false);
        return Convert.ToBase64String(key.Modulus!) + Portico_Security.certificateSeparator + Convert.ToBase64String(key.Exponent!);
    }

    private void StartSignedIn(GameOptions? options = null) => StartGame(seed: () =>
    {
        // The given options replace the host's, except for the server address, device id and data
        // folder, which must stay the host's own or the game would leave the scripted server and
        // the test's folder.
        if (options is not null) Host.Options = options with { ServerUrl = Host.Options.ServerUrl, DeviceId = Host.Options.DeviceId, DataDir = Host.Options.DataDir };
        PlayerPrefs.SetString(GameManager.DeviceIdKey, "device-a");
        PlayerPrefs.SetString(GameManager.UserTokenKey, "saved-token");
    });

    /// <summary>
    /// Reads the label's term rather than its displayed text, so a change of wording does not break
    /// the tests.
    /// </summary>
    private static string Status() => TestHost.Find(Window + "Status").GetComponent<TermLabel>()!.Term;

    private IEnumerable<string> Warned() =>
        Host.Logs.Where(m => m.Level is Wrenmark.Engine.Platform.LogLevel.Warning or Wrenmark.Engine.Platform.LogLevel.Error).Select(m => m.Message);

    [Theory]
    [InlineData("refused", "Login Register", "Chat.Refused")]
    [InlineData("down", "Login", "Chat.Offline")]
    public void A_failed_login_chain_sends_no_reads_logs_one_line_a_try_and_is_tried_again_after_growing_waits(string server, string sent, string status)
    {
        // When refused, Login fails and Register is answered with a name already in use, so
        // neither step can succeed. When down, the 503 ends the chain at Login.
        Server.On("POST", "/chat", r => server == "down"
            ? new ScriptedReply(503)
            : new ScriptedReply(200, r.Fields.Single(f => f.Key == "Action").Value == "Login"
                ? "ERROR: Login failed! Wrong user name or password."
                : Chat_Manager.NameInUse));
        Server.On("GET", "/api/me", 200, Bodies.SignIn(null, Bodies.Player()));
        StartSignedIn(new GameOptions { AccountUrl = Server.BaseUrl + "chat", AccountCertificate = Certificate() });
        Host.Frames();
        Host.PopUps.ShowPopUp(PopUpType.Chat, null);

        // Tries fall at about 0, 5, 15 and 35 seconds and the next would come at 75, so 65 seconds
        // hold exactly four.
        Host.RunSeconds(65);
        var actions = Server.To("/chat").Select(r => r.Fields.Single(f => f.Key == "Action").Value).ToList();
        // Tried at once, then after 5, 10 and 20 more seconds: a login each time, and the registration a refusal falls to;
        // a server that does not answer the login will not answer a registration either.
        Assert.Equal(Enumerable.Repeat(sent.Split(' '), 4).SelectMany(a => a), actions);
        Assert.False(Chat.IsReady);
        Assert.Equal(status, Status());
        // The filter takes in any warning that mentions the chat or an account, so a count of four
        // also proves that no second line accompanies a try.
        var lines = Warned().Where(l => l.Contains("chat", StringComparison.OrdinalIgnoreCase) || l.Contains("account", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.Equal(4, lines.Count);
        Assert.All(lines, l => Assert.Matches(server == "down"
            ? $"^The account server at {Server.BaseUrl}chat did not answer \\(.*503.*\\); check the account server's address setting\\.$"
            : "^Chat not connected: the account server refused the sign-in \\(ERROR: Registration failed! .*\\); next try in (5|10|20|40) s\\.$", l));
    }

    [Theory]
    [InlineData(404, "", "", "it answered 404")]
    [InlineData(200, "<html>", "", "its reply holds no key")]
    [InlineData(200, "null", "", "its reply holds no key")]
    [InlineData(200, "{\"account_key\":5}", "", "its reply holds no key")]
    [InlineData(200, "{\"account_key\":\"c2hvcnQ=<CERTIFICATE_SEPARATOR>AQAB\"}", "", "an account key that cannot be used")]
    [InlineData(200, "KEY", "http://chat.elsewhere.test/Server.php", "is not the game server's own")]
    public void Without_a_key_from_the_game_server_the_chat_says_so_and_seals_nothing(int code, string body, string accountUrl, string reason)
    {
        // Only the last case contains KEY, which becomes a usable key in a proper reply. That case
        // must still fail, because its account address lies on another host than the game server.
        Server.On("GET", "/api/me/account-key", code, body.Replace("KEY", System.Text.Json.JsonSerializer.Serialize(new { account_key = Certificate() })));
        Server.On("GET", "/api/me", 200, Bodies.SignIn(null, Bodies.Player()));
        StartSignedIn(new GameOptions { AccountUrl = accountUrl.Length > 0 ? accountUrl : Server.BaseUrl + "chat" });
        Host.Frames();
        Host.PopUps.ShowPopUp(PopUpType.Chat, null);
        // Six seconds cover the first try and the one after 5 seconds, but not the third at 15,
        // hence two key requests and two log lines.
        Host.RunSeconds(6);

        Assert.Equal("Chat.NoKey", Status());
        Assert.Equal(ChatProblem.NoKey, Chat.Problem);
        Assert.Equal(2, Server.To("/api/me/account-key").Count);
        Assert.Empty(Server.To("/chat"));
        var lines = Warned().Where(l => l.StartsWith(Chat_Manager.NotConnected, StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Contains(reason, l));
        // The wider filter must yield the very same lines, so nothing else about the chat or an
        // account was warned of.
        Assert.Equal(lines, Warned().Where(l => l.Contains("chat", StringComparison.OrdinalIgnoreCase) || l.Contains("account", StringComparison.OrdinalIgnoreCase)));
        Assert.False(Host.Logged("try to log in"));
    }

    [Fact]
    public void When_the_game_server_hands_out_no_key_the_one_pinned_for_it_serves()
    {
        Server.On("GET", "/api/me/account-key", 503);
        Server.On("POST", "/chat", 200, "ERROR: Login failed! Wrong user name or password.");
        Server.On("GET", "/api/me", 200, Bodies.SignIn(null, Bodies.Player()));
        // The pin file maps the game server's address to a key and is written in the seed, so that
        // it exists when the chat first looks for one.
        StartGame(seed: () =>
        {
            Host.Options = Host.Options with { AccountUrl = Server.BaseUrl + "chat" };
            File.WriteAllText(Path.Combine(Wrenmark.Engine.Platform.DataPaths.DataDir, AccountKeyPins.FileName),
                System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { [Server.BaseUrl] = Certificate() }));
            PlayerPrefs.SetString(GameManager.DeviceIdKey, "device-a");
            PlayerPrefs.SetString(GameManager.UserTokenKey, "saved-token");
        });
        Host.Frames(3);

        // Three frames end well before the first retry, so one login chain is seen. That Login and
        // Register were sent at all, and that the problem is Refused and not NoKey, shows that the
        // pinned key was used.
        Assert.Equal(["Login", "Register"], Server.To("/chat").Select(r => r.Fields.Single(f => f.Key == "Action").Value));
        Assert.Equal(ChatProblem.Refused, Chat.Problem);
    }
}
