/*
 * Exercises the invitation window and the list of invited friends against scripted replies for the
 * player, the subscribers and the subscribe call. Most tests begin as a registered player with the
 * code HEN42; one begins as a guest without a code. They open windows through the menu or by type,
 * then check the texts, the visible rows and the requests the server received.
 */
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;
using static Wrenmark.Tests.Accounts.AccountScreen;

namespace Wrenmark.Tests.Contact;

public sealed class FriendsWindowTests : GameTest
{
    private const string Invite = Holder + "InvitePopUp(Clone)";
    private const string Friends = Holder + "InvitedFriendsPopUp(Clone)";
    /// <summary>
    /// The body of the next subscribers reply. A test sets it before it opens the list.
    /// </summary>
    private string _friends = "[]";

    private void StartRegistered()
    {
        // Adds the code by rewriting the closing brace of the player's JSON. Replace acts on each
        // closing brace, so a nested object in that JSON would get the code too.
        Server.On("GET", "/api/me", 200, Bodies.SignIn(null, Bodies.Player(id: 4).Replace("}", ",\"promo_code\":\"HEN42\"}")));
        // The lambda reads the field at each request, so a change made after the game has started
        // still takes effect; a fixed body would stay at the empty list.
        Server.On("GET", "/api/me/subscribers", _ => new ScriptedReply(200, _friends));
        Server.On("POST", "/api/me/subscribe", 200, "{}");
        StartGame(seed: () =>
        {
            PlayerPrefs.SetString("deviceId", "device-a");
            PlayerPrefs.SetString("user_token", "saved-token");
        });
        Host.RunSeconds(0.2);
    }

    /// <summary>
    /// Names of the visible rows in display order. Inactive children of the list are left out, so
    /// only what a player would see is compared.
    /// </summary>
    private List<string> Rows() =>
        TestHost.Find(Friends + "/Body/List/Content").Transform.Children.Where(c => c.GameObject.ActiveSelf)
            .Select(c => c.GameObject.GetComponent<FriendPrefab>()!.FriendNameText!.Value).ToList();

    [Theory]
    [InlineData(PopUpType.Invite, "InviteButton")]
    [InlineData(PopUpType.InvitedFriends, "FriendsButton")]
    public void The_menu_opens_the_invitation_windows_and_they_bring_it_back_when_they_close(PopUpType type, string button)
    {
        StartRegistered();
        Host.Open(PopUpType.Menu);
        Host.PressAndSettle(Menu + "/Body/Column/" + button);
        Assert.True(Host.IsOpen(type));
        Assert.False(Host.IsOpen(PopUpType.Menu));

        Host.PopUps.GetPopUp(type)!.Hide();
        Host.RunSeconds(0.6);
        Assert.True(Host.IsOpen(PopUpType.Menu));
    }

    [Fact]
    public void The_friends_list_is_read_again_on_every_showing_replacing_its_rows_with_a_notice_when_it_is_empty()
    {
        StartRegistered();
        // Each showing's reply, and the rows it leaves; the empty entries are skipped.
        (string Reply, string[] Rows)[] showings =
        [
            ("[{\"email\":\"ann@farm.test\"},null,{\"email\":\"bob@farm.test\"}]", ["ann@farm.test", "bob@farm.test"]),
            ("[{\"email\":\"cat@farm.test\"}]", ["cat@farm.test"]),
            ("[null]", []),
            ("[]", []),
        ];
        foreach (var (reply, rows) in showings)
        {
            // The reply must be in place before the window opens, because opening is what sends
            // the request; the two frames after it let the answer reach the rows.
            _friends = reply;
            Host.Open(PopUpType.InvitedFriends);
            Host.Frames(2);

            Assert.Equal(rows, Rows());
            // Reads from left to right: whether there are no rows must equal whether the notice
            // shows. The reply "[null]" has one entry but leaves no row, so the notice is expected
            // there too.
            Assert.True(rows.Length == 0 == TestHost.Find(Friends + "/Body/NoFriends").ActiveSelf, reply);
            Assert.Equal(Localization.Tr("Friends.Description") + " HEN42", TestHost.Find(Friends + "/Body/Text").GetComponent<Text>()!.Value);
            Host.PopUps.HideAll();
            Host.RunSeconds(0.6);
        }
        // Four showings must make four requests, so neither a remembered list nor an extra read at
        // start would pass.
        Assert.Equal(showings.Length, Server.To("/api/me/subscribers").Count);
    }

    [Fact]
    public void The_invitation_shows_the_players_code_copies_it_and_sends_a_friends_code_only_when_one_is_typed()
    {
        StartRegistered();
        Host.Open(PopUpType.Invite);
        Assert.Equal(Localization.Tr("Invite.Description2") + " HEN42" + Localization.Tr("Invite.Description3"),
            TestHost.Find(Invite + "/Body/CodeCard/promo_code").GetComponent<Text>()!.Value);

        Host.Press(Invite + "/Body/CopyButton");
        Assert.Equal("HEN42", Host.Runtime.Input.Clipboard.Text);

        // The input is still empty here, so the press must send nothing. The same button sends one
        // request once a code is filled in.
        Host.Press(Invite + "/Body/CheckButton");
        Host.Frames(2);
        Assert.Empty(Server.To("/api/me/subscribe"));

        Host.Fill(Invite, "input", "FRIEND7");
        Host.Press(Invite + "/Body/CheckButton");
        Host.Frames(2);
        Assert.Equal("promo_code=FRIEND7", Assert.Single(Server.To("/api/me/subscribe")).FieldList);
    }

    [Fact]
    public void A_guest_without_a_code_is_told_where_it_comes_from_and_has_nothing_to_copy()
    {
        // The same player as in the registered start, but with no code in the reply and no saved
        // token in the preferences.
        Server.On("GET", "/api/me", 200, Bodies.SignIn(null, Bodies.Player(id: 4)));
        StartGame(seed: () => PlayerPrefs.SetString("deviceId", "device-a"));
        Host.RunSeconds(0.2);
        Host.Open(PopUpType.Invite);
        Assert.Equal(Localization.Tr("Invite.NoCode"), TestHost.Find(Invite + "/Body/CodeCard/promo_code").GetComponent<Text>()!.Value);
        Assert.False(TestHost.Find(Invite + "/Body/CopyButton").ActiveSelf);
    }

    [Fact]
    public void The_invite_button_of_the_friends_list_leads_to_the_invitation()
    {
        StartRegistered();
        Host.Open(PopUpType.InvitedFriends);
        Host.PressAndSettle(Friends + "/Body/InviteButton");
        Assert.True(Host.IsOpen(PopUpType.Invite));
        // The list gives way to the invitation, and its closing must not bring up the menu, since
        // the menu did not open it.
        Assert.False(Host.IsOpen(PopUpType.InvitedFriends));
        Assert.False(Host.IsOpen(PopUpType.Menu));
    }
}
