/*
 * Builds one friend row: a cream back, a hen on a round badge, a name and a value. Both texts
 * start empty and are kept in fields for the row's code to fill.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Friends;

public sealed partial class FriendPrefab
{
    /// <summary>
    /// Badge and icon are placed from this width, but the texts use fixed offsets, so a new width
    /// means moving those too.
    /// </summary>
    public static readonly Vector2 Size = new(820, 120);

    public static readonly Template Template = new("FriendPrefab", root =>
    {
        root.Rect!.Size = Size;
        var row = root.AddComponent<FriendPrefab>();
        var back = root.AddComponent<Image>();
        back.Color = Palette.CreamDark;
        back.CornerRadius = 28;
        back.RaycastTarget = false;
        UiKit.Fill(root.Transform, "Badge", new Vector2(-Size.X / 2 + 70, 0), new Vector2(90, 90), Palette.Hay, 45).RaycastTarget = false;
        WindowParts.Icon(root.Transform, "Icon", GameArt.Hen, new Vector2(-Size.X / 2 + 70, 2), new Vector2(70, 70));
        // Spans -290 to 230, between the badge's edge at -295 and the value's at 245.
        row.FriendNameText = UiKit.Label(root.Transform, "", UiKit.BodySize - 2, Palette.Text, bold: true, TextAnchor.MiddleLeft, new Vector2(520, 90), new Vector2(-30, 0));
        row.FriendNameText.GameObject.Name = "FriendNameText";
        row.FriendValueText = UiKit.Label(root.Transform, "", UiKit.BodySize - 4, Palette.WoodDark, bold: false, TextAnchor.MiddleRight, new Vector2(150, 90), new Vector2(320, 0));
        row.FriendValueText.GameObject.Name = "FriendValueText";
    }, rect: true);
}
