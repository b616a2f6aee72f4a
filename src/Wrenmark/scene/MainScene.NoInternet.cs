/*
 * Builds the no-internet window from plain rects, images and texts, with small helpers for its
 * panel, labels, button and loader. BuildNoInternet puts the NoInternetPopUp component on the root
 * first, then stores each part in the field through which the window reaches it. The helpers
 * return what they create and leave the wiring to the caller. The words are not set here, since
 * the window writes them when it is shown.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;
using Wrenmark.Scene.Art;

namespace Wrenmark.Scene;

public static partial class MainScene
{
    /// <summary>The no-internet window: a notice and a reconnect button; it has no close button.</summary>
    internal static readonly Template NoInternetTemplate = new("NoInternetPopUp", BuildNoInternet, rect: true);

    private static void BuildNoInternet(GameObject root)
    {
        // The same size as the panel below; change both together.
        root.Rect!.Size = new Vector2(900, 760);
        var window = root.AddComponent<NoInternetPopUp>();
        // Set by hand, since this window is not built through WindowFrame.Build, which the other
        // templates pass their type to.
        window.Type = PopUpType.NoInternet;
        window.Intro = IntroAnimationType.ScaleUp;
        window.Outro = OutroAnimationType.ScaleDown;

        var body = Panel("Body", root.Transform, new Vector2(900, 760));
        window.Body = body;
        // The title, message and button label stay without words until Show fills them in the
        // current language.
        window.Title = Label("Title", body.Transform, new Vector2(800, 90), new Vector2(0, 280), 60, bold: true);
        window.Message = Label("Message", body.Transform, new Vector2(780, 260), new Vector2(0, 60), 44);

        var (reconnect, label) = PrimaryButton("ReconnectButton", body.Transform, new Vector2(560, 140), new Vector2(0, -250), Palette.Orange);
        window.ReconnectLabel = label;
        reconnect.OnClick.AddListener(window.OnReconnectClick);

        // Hangs on the root, not on the body: it is shown in place of the body and would vanish
        // with it as its child.
        window.Loader = Loader(root.Transform);
    }

    /// <summary>A cream panel with rounded corners on a soft shadow; content goes after the two layers.</summary>
    internal static GameObject Panel(string name, Transform parent, Vector2 size)
    {
        // The shadow is created before the back so that it lies underneath, and its offset of 12
        // lets it show along the lower edge.
        var panel = Rect(name, parent, size);
        var shadow = Rect("Shadow", panel.Transform, size, position: new Vector2(0, -12)).AddComponent<Image>();
        shadow.Color = Palette.Shadow;
        shadow.CornerRadius = 32;
        var back = Rect("Back", panel.Transform, size).AddComponent<Image>();
        back.Color = Palette.Cream;
        back.CornerRadius = 32;
        return panel;
    }

    /// <summary>
    /// Makes a centred text that ignores raycasts, so that a label lying on a button does not take
    /// the button's clicks. Without a colour it uses Palette.Text.
    /// </summary>
    internal static Text Label(string name, Transform parent, Vector2 size, Vector2 position, float fontSize, bool bold = false, Color? color = null)
    {
        var text = Rect(name, parent, size, position: position).AddComponent<Text>();
        text.FontSize = fontSize;
        text.Bold = bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = color ?? Palette.Text;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Returns both parts because the caller binds the click to one and keeps the other to set its
    /// words later.
    /// </summary>
    internal static (Button Button, Text Label) PrimaryButton(string name, Transform parent, Vector2 size, Vector2 position, Color color)
    {
        var go = Rect(name, parent, size, position: position);
        var image = go.AddComponent<Image>();
        image.Color = color;
        // Half the height rounds the ends fully: a button 140 high gets a radius of 70.
        image.CornerRadius = size.Y / 2;
        var button = go.AddComponent<Button>();
        // Leaves a margin of 20 at each side and 10 above and below: a 560 by 140 button gives its
        // words 520 by 120.
        var label = Label("text", go.Transform, size - new Vector2(40, 20), Vector2.Zero, 46, bold: true, color: Color.White);
        return (button, label);
    }

    /// <summary>The turning indicator a window shows in place of its body while a request runs.</summary>
    internal static GameObject Loader(Transform parent)
    {
        var loader = Rect("Loader", parent, new Vector2(160, 160));
        loader.AddComponent<Image>().Sprite = GameArt.Spinner;
        // Starts hidden, so the spinner is not seen until a request needs it.
        loader.SetActive(false);
        return loader;
    }
}
