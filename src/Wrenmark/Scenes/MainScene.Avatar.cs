using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;

namespace Wrenmark.Scenes;

public static partial class MainScene
{
    /// <summary>
    /// The avatar's ways in: the top-bar avatar opens the profile, a dropped file goes to the avatar
    /// window, and the in-game browser stands in for a missing file chooser. The server manager's
    /// upload labels are kept, hidden, for diagnosis.
    /// </summary>
    private static void BuildAvatarParts(ServerManager server, GameController controller, PopUpManager popUps)
    {
        if (server.AvatarSM?.Transform.Parent is { } av)
        {
            var hit = av.GameObject.AddComponent<Image>();
            hit.Color = Color.Clear;
            hit.CornerRadius = 75;
            var button = UiKit.Pressable(av.GameObject, server.AvatarSM.GetComponent<Image>()!);
            button.OnClick.AddListener(controller.ShowProfile);
        }

        popUps.GameObject.AddComponent<FileDropTarget>();
        GalleryPicker.Fallback = PictureBrowserPopUp.Open;

        GameObject Label(string name)
        {
            var label = new GameObject(name, server.GameObject.Transform, rect: true);
            label.AddComponent<Text>();
            return label;
        }
        server.text3 = Label("text3");
        server.text4 = Label("text4");
        server.text5 = Label("text5");
        server.text6 = Label("text6");
        server.text7 = Label("text7");
    }
}
