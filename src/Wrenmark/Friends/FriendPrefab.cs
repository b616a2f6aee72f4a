/*
 * Fills a row's two text slots through Init; a slot for which Exists fails is skipped, and a null
 * string is shown as empty text.
 */
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Friends;

/// <summary>One row of the invited-friends list.</summary>
public sealed partial class FriendPrefab : Component
{
    public Text? FriendNameText;
    public Text? FriendValueText;

    public void Init(string friendName, string friendValue)
    {
        if (Exists(FriendNameText)) FriendNameText!.Value = friendName ?? "";
        if (Exists(FriendValueText)) FriendValueText!.Value = friendValue ?? "";
    }
}
