using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Friends;

public sealed partial class InvitedFriendsPopUp
{
    public static readonly Template Template = new("InvitedFriendsPopUp", root =>
    {
        var size = new Vector2(960, 1500);
        var (window, body) = WindowFrame.Build<InvitedFriendsPopUp>(root, PopUpType.InvitedFriends, size, "Friends.Title");
        window.FriendPrefab = Friends.FriendPrefab.Template;

        var description = UiKit.Label(body, "", UiKit.BodySize, Palette.Text, bold: false, TextAnchor.MiddleCenter, new Vector2(820, 120), new Vector2(0, 530));
        description.GameObject.Name = "Text";
        window.Text = description;

        var (_, holder) = ScrollPage.Column(body, "List", new Vector2(0, -30), new Vector2(860, 900), 16, new Padding(0, 0, 10, 10));
        window.Holder = holder;

        var none = UiKit.Node(body, "NoFriends", new Vector2(0, 0), new Vector2(800, 500));
        FarmWindowParts.Hen(none.Transform, new Vector2(0, 110), 220);
        WindowParts.Message(none.Transform, "Friends.None", new Vector2(0, -120), new Vector2(760, 160));
        none.SetActive(false);
        window.NoFriends = none;

        var invite = WindowParts.Named(UiKit.PrimaryButton(body, "", new Vector2(0, -size.Y / 2 + 110), new Vector2(640, UiKit.ButtonHeight)), "InviteButton", "Friends.Invite");
        invite.OnClick.AddListener(window.OnInviteFriendClicked);
    }, rect: true);
}
