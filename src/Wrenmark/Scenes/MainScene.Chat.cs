using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;

namespace Wrenmark.Scenes;

// The chat: its component, and the button that opens the window, shown once a registered player has signed in:
// a tab at the right edge of a tall window, the last of the actions in a wide one (the layout reshapes it).
public static partial class MainScene
{
    /// <summary>Height of the chat tab's centre above the middle of a tall window.</summary>
    public const float ChatTabY = -170;

    private static void BuildChat(Transform uiCanvas, MainScreenLayout layout)
    {
        var chat = new GameObject("Chat_Manager").AddComponent<Chat_Manager>();
        chat.RowTemplate = ChatRow.Template;

        var size = MainScreenLayout.TabSize;
        // In a tall window its rounded left half shows; the rest runs off the edge of the screen.
        var tab = UiKit.Node(uiCanvas, "ChatButton", new Vector2(-size.X / 2 + 30, ChatTabY), size, new Vector2(1, 0.5f));
        var hit = tab.AddComponent<Image>();
        hit.Color = Color.Clear;
        UiKit.SoftShadow(tab.Transform, Vector2.Zero, size, 40, 8);
        UiKit.Fill(tab.Transform, "Rim", Vector2.Zero, size, Palette.Wood, 40).RaycastTarget = false;
        var face = UiKit.Fill(tab.Transform, "Face", Vector2.Zero, size - new Vector2(16, 16), Palette.HayLight, 33);
        face.RaycastTarget = false;
        WindowParts.Icon(tab.Transform, "Icon", GameArt.IconChat, new Vector2(-14, 0), new Vector2(84, 84));
        var label = UiKit.Label(tab.Transform, "", 36, Color.White, bold: true, TextAnchor.MiddleLeft, new Vector2(300, 60));
        WindowParts.Localized(label, "Chat.Open");
        label.RaycastTarget = true;
        label.GameObject.SetActive(false);
        (layout.ChatTab, layout.ChatLabel) = (tab.Rect, label);
        var button = UiKit.Pressable(tab, face);
        button.OnClick.AddListener(chat.ShowChat);
        chat.ChatButton = tab;
        tab.SetActive(false);
    }
}
