using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Windows;

/// <summary>
/// The frame every window is built on: the panel as "Body" with its title strip, the close button
/// when the window may be closed, and the loader that stands in for the body while a request runs.
/// </summary>
public static class WindowFrame
{
    /// <summary>Makes <paramref name="root"/> a window of <paramref name="size"/>; its contents go on the returned body.</summary>
    public static (T Window, Transform Body) Build<T>(GameObject root, PopUpType type, Vector2 size, string titleTerm, bool closable = true)
        where T : PopUpBase, new()
    {
        root.Rect!.Size = size;
        var window = root.AddComponent<T>();
        window.Type = type;
        window.Intro = IntroAnimationType.ScaleUp;
        window.Outro = OutroAnimationType.ScaleDown;

        var body = UiKit.Panel(root.Transform, size, titleTerm, closable, name: "Body");
        WindowParts.Localized(body.FindChild("Title")!.GetComponent<Text>()!, titleTerm);
        window.Body = body;
        if (closable)
        {
            var close = body.FindChild("CloseButton")!;
            close.GetComponent<Button>()!.OnClick.AddListener(window.Hide);
            window.CloseButton = close;
        }
        // After the body, so it draws over it.
        window.Loader = Loader(root.Transform);
        return (window, body.Transform);
    }

    /// <summary>The turning indicator shown in place of a body.</summary>
    public static GameObject Loader(Transform parent)
    {
        var loader = UiKit.Node(parent, "Loader", Vector2.Zero, new Vector2(160, 160));
        var image = loader.AddComponent<Image>();
        image.Sprite = GameArt.Spinner;
        image.RaycastTarget = false;
        loader.AddComponent<LoaderRotation>();
        loader.SetActive(false);
        return loader;
    }
}
