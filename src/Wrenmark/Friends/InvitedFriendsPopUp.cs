using Wrenmark.Engine;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Friends;

/// <summary>The players who joined with the player's code, read from the server on every showing.</summary>
public sealed partial class InvitedFriendsPopUp : PopUpBase
{
    public Template? FriendPrefab;
    public Transform? Holder;
    public GameObject? NoFriends;
    public Text? Text;

    public override void Show()
    {
        base.Show();
        if (Exists(NoFriends)) NoFriends!.SetActive(false);
        ServerManager.Instance?.GetInvitedFriends(OnFriendsLoaded);
    }

    public void OnFriendsLoaded(List<FriendResponse> list)
    {
        if (Holder is not null)
        {
            foreach (var row in Holder.Children.ToArray())
            {
                // Out of the layout now; the destroy itself waits for the end of the frame.
                row.GameObject.SetActive(false);
                Destroy(row.GameObject);
            }
            if (FriendPrefab is not null)
                foreach (var friend in list.Where(f => f is not null))
                    Instantiate(FriendPrefab, Holder).GetComponent<FriendPrefab>()?.Init(friend.email ?? "", "");
        }
        if (Exists(NoFriends)) NoFriends!.SetActive(list.Count == 0);
        if (Exists(Text)) Text!.Value = Localization.Tr("Friends.Description") + " " + InvitePopUp.OwnCode();
    }

    /// <summary>Straight to the invitation window, where the code is.</summary>
    public void OnInviteFriendClicked()
    {
        base.Hide();
        PopUpManager.Instance?.ShowPopUp(PopUpType.Invite, null);
    }

    public override void Hide()
    {
        var open = IsActive() && !IsClosing;
        base.Hide();
        if (open) PopUpManager.Instance?.ShowPopUp(PopUpType.Menu, null);
    }
}
