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
    /// <summary>Room above a window's first row: the title strip and air below it.</summary>
    public const float TitleSpace = 150;

    /// <summary>Air below a window's last row.</summary>
    public const float BottomSpace = 64;

    /// <summary>The space between two rows of a window.</summary>
    public const float RowGap = 32;

    /// <summary>
    /// Makes <paramref name="root"/> a window <paramref name="width"/> wide whose body is a column: the rows put on it
    /// stack from under the title strip in the order they are made, and the window is as tall as they are (a row
    /// hidden closes up).
    /// </summary>
    public static (T Window, Transform Body) Stacked<T>(GameObject root, PopUpType type, float width, string titleTerm, bool closable = true, float gap = RowGap)
        where T : PopUpBase, new()
    {
        var (window, body) = Build<T>(root, type, new Vector2(width, TitleSpace + BottomSpace), titleTerm, closable);
        var column = body.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new Padding(0, 0, TitleSpace, BottomSpace);
        column.Spacing = gap;
        column.ChildAlignment = TextAnchor.UpperCenter;
        column.FitContentHeight = true;
        return (window, body);
    }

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
        // Whatever the window's shape, the whole window shows: a window too tall for it shrinks.
        body.AddComponent<FitInCanvas>();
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
