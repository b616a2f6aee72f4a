/*
 * Builds the friends window as a stacked column of description, scrolling list and invite button,
 * with a no-friends notice laid over the list. The row template, holder, notice and description go
 * into the window's fields. OnFriendsLoaded later empties the holder and instantiates rows from
 * that template into it.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Friends;

public sealed partial class InvitedFriendsPopUp
{
    private static readonly Vector2 ListSize = new(860, 900);

    public static readonly Template Template = new("InvitedFriendsPopUp", root =>
    {
        var (window, body) = WindowFrame.Stacked<InvitedFriendsPopUp>(root, PopUpType.InvitedFriends, 960, "Friends.Title");
        window.FriendPrefab = Friends.FriendPrefab.Template;

        var description = UiKit.Label(body, "", UiKit.BodySize, Palette.Text, bold: false, TextAnchor.MiddleCenter, new Vector2(820, 100));
        description.GameObject.Name = "Text";
        WindowParts.FitLines(description, 100);
        window.Text = description;

        var (list, holder) = ScrollPage.Column(body, "List", Vector2.Zero, ListSize, 16, new Padding(0, 0, 10, 10));
        WindowParts.TakesRoom(list.GameObject, 480, ListSize.Y);
        window.Holder = holder;
        ScrollCue.Add(list, Palette.Cream);

        // Over the empty list, in the middle of the window.
        var none = UiKit.Node(body, "NoFriends", Vector2.Zero, new Vector2(800, 460));
        // Taken out of the stacking, so the notice overlaps the list instead of pushing the invite
        // button down.
        none.AddComponent<LayoutElement>().IgnoreLayout = true;
        FarmWindowParts.Hen(none.Transform, new Vector2(0, 110), 220);
        WindowParts.Message(none.Transform, "Friends.None", new Vector2(0, -120), new Vector2(760, 160));
        // Stays hidden until a reply arrives; OnFriendsLoaded shows it when the list has no
        // entries.
        none.SetActive(false);
        window.NoFriends = none;

        var invite = WindowParts.Named(UiKit.PrimaryButton(body, "", Vector2.Zero, new Vector2(640, UiKit.ButtonHeight)), "InviteButton", "Friends.Invite");
        invite.OnClick.AddListener(window.OnInviteFriendClicked);
    }, rect: true);
}
