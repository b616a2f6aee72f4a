using Wrenmark.Chat;
using Wrenmark.Engine.Data;
using Wrenmark.Engine.UI;

namespace Wrenmark.Tests.Chat;

/// <summary>What the chat says to the account server and does with its answers, against a scripted one.</summary>
public sealed class ChatWireTests : GameTest, IDisposable
{
    private const string Mail = "hen@farm.test";
    private const string Window = "PopUpCanvas/PopUpsHolder/ChatPopUp(Clone)/Body/";

    private readonly ScriptedAccountServer _account = new();
    private int _logins;

    /// <summary>A full room: eight messages of <paramref name="day"/>, the last one's time (item 22) its marker.</summary>
    private static string[] Room(string day)
    {
        var items = new List<string> { "Success" };
        for (var i = 1; i <= 8; i++) items.AddRange([$"{day} 10:00:0{i}", "ann@farm.test", "message " + i]);
        return items.ToArray();
    }

    /// <summary>The game signed in by its saved token, its chat logged in and in the room, the chat window open.</summary>
    private Chat_Manager Start(bool firstVisit)
    {
        // On a first visit the chat account does not exist yet, so the first login is refused.
        _account.Answers["Login"] = _ => firstVisit && Interlocked.Increment(ref _logins) == 1
            ? ["ERROR: Login failed! Wrong username or password."]
            : ["Success", "sid-7", "Moderator", Mail, "2026-01-01 08:00:00", "2026-02-01 08:00:00", "12"];
        _account.Answers["Register"] = _ => ["Success"];
        _account.Answers["JoinLobby"] = items => ["Success", items[0], "host@farm.test"];
        _account.Answers["GetChat"] = _ => Room("2026-03-01");
        // The answer to a send carries the marker the list was built from.
        _account.Answers["SendChatMessage"] = _ => Room("2026-03-01");
        Server.On("GET", "/api/me", 200, Bodies.SignIn(null, Bodies.Player(email: Mail)));
        StartGame(seed: () =>
        {
            Host.Options = Host.Options with { AccountUrl = _account.Url, AccountCertificate = _account.Certificate };
            PlayerPrefs.SetString(GameManager.DeviceIdKey, "device-a");
            PlayerPrefs.SetString(GameManager.UserTokenKey, "saved-token");
        });
        Assert.True(Host.RunUntil(() => Chat_Manager.instance?.IsReady == true, 50), string.Join("\n", Host.LogText));
        Host.PopUps.ShowPopUp(PopUpType.Chat, null);
        Host.RunSeconds(0.6);
        return Chat_Manager.instance!;
    }

    private List<string> Sent() => _account.Received.Select(r => string.Join(" | ", [r.Action, .. r.Items])).ToList();

    private int Rows()
    {
        Host.Frames();
        return Chat_Manager.instance!.MessagesGrid!.Children.Count(c => c.GameObject.ActiveSelf && c.GameObject.GetComponent<ChatRow>() is not null);
    }

    [Fact]
    public void A_first_visit_registers_the_chat_account_under_the_players_mail_then_logs_in_with_its_role_and_joins_room_3()
    {
        Start(firstVisit: true);

        var password = Portico_Security.hash(Host.Server.CurrentPlayer.token!);
        Assert.Equal(
        [
            $"Login | {Mail} | {password}",
            // Mail, user name, password, and the name other players see.
            $"Register | {Mail} | {Mail} | {password} | {Mail}",
            $"Login | {Mail} | {password}",
            "JoinLobby | 3",
            "GetChat",
        ], Sent().Take(5));
        var session = Wrenmark.Portico.Session;
        Assert.Equal((Portico_UserRole.Moderator, "sid-7", Mail, "3"), (session.Role, session.Session_id, session.Mail, session.serverJoinedId));
        Assert.Equal(8, Rows());
    }

    [Fact]
    public void Sending_empties_the_field_and_the_list_until_the_room_changes_and_text_led_by_a_blank_is_not_sent()
    {
        Start(firstVisit: false);
        Assert.Equal(8, Rows());
        var field = TestHost.Find(Window + "InputMessage").GetComponent<InputField>()!;

        foreach (var text in new[] { "", " hello", "\u00A0hello" })
        {
            field.Text = text;
            Host.Press(Window + "SendButton");
            Host.Frames(2);
            Assert.Equal(text, field.Text);
        }
        Assert.DoesNotContain(Sent(), s => s.StartsWith("SendChatMessage", StringComparison.Ordinal));

        field.Text = "hello";
        Host.Press(Window + "SendButton");
        Host.Frames(2);
        Assert.Equal("SendChatMessage | hello", Sent()[^1]);
        Assert.Equal("", field.Text);
        Assert.Equal(0, Rows());

        _account.Answers["GetChat"] = _ => Room("2026-03-02");
        Host.RunSeconds(Chat_Manager.ReadSeconds + 0.5);
        Assert.Equal(8, Rows());
    }

    public void Dispose() => _account.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
