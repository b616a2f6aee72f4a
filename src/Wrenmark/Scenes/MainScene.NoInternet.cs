/*
 * Builds the no-internet window in code. WindowTemplates pairs the template with its pop-up type,
 * and the template hands a root object to BuildNoInternet, which adds the window component, a
 * visible body and a hidden loader. The builder only lays out and wires: the component is given
 * Body and Loader, and the reconnect button calls its OnReconnectClick.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Scenes;

public static partial class MainScene
{
    /// <summary>The no-internet window: a notice and a reconnect button; it has no close button.</summary>
    internal static readonly Template NoInternetTemplate = new("NoInternetPopUp", BuildNoInternet, rect: true);

    private static void BuildNoInternet(GameObject root)
    {
        var size = new Vector2(900, 860);
        root.Rect!.Size = size;
        var window = root.AddComponent<NoInternetPopUp>();
        window.Type = PopUpType.NoInternet;
        window.Intro = IntroAnimationType.ScaleUp;
        window.Outro = OutroAnimationType.ScaleDown;

        // Not closable: the only way on is to reconnect.
        var body = UiKit.Panel(root.Transform, size, "NoInternet.Title", closable: false, name: "Body");
        // Found by name, so this relies on Panel making a child called Title that carries a Text.
        AccountWindows.Localized(body.FindChild("Title")!.GetComponent<Text>()!, "NoInternet.Title");
        window.Body = body;

        // A corner radius of 105, half the 210 side, turns the square into a disc behind the
        // smaller picture.
        UiKit.Fill(body.Transform, "PictureBack", new Vector2(0, 185), new Vector2(210, 210), Palette.Hay, 105).RaycastTarget = false;
        var picture = UiKit.Node(body.Transform, "Picture", new Vector2(0, 190), new Vector2(170, 170)).AddComponent<Image>();
        picture.Sprite = GameArt.Hen;
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;

        AccountWindows.Message(body, "NoInternet.Message", new Vector2(0, -45), new Vector2(780, 200));

        var reconnect = AccountWindows.Button(
            UiKit.PrimaryButton(body.Transform, "", new Vector2(0, -270), new Vector2(560, UiKit.ButtonHeight)), "ReconnectButton", "NoInternet.Reconnect");
        reconnect.OnClick.AddListener(window.OnReconnectClick);

        // A child of the root, not of the body, so it can still show while the body is hidden.
        window.Loader = Loader(root.Transform);
    }

    /// <summary>The turning indicator a window shows in place of its body while a request runs.</summary>
    internal static GameObject Loader(Transform parent)
    {
        var loader = Rect("Loader", parent, new Vector2(160, 160));
        var image = loader.AddComponent<Image>();
        image.Sprite = GameArt.Spinner;
        image.RaycastTarget = false;
        loader.AddComponent<LoaderSpin>();
        // Starts hidden; the holder of the returned object has to switch it on.
        loader.SetActive(false);
        return loader;
    }
}
