using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;

namespace Wrenmark.Chat;

/// <summary>
/// One message in the chat list: the sender and the time on top, the text wrapped below. The row's own
/// image, off in the template, is the highlight of the player's own messages; the row grows with its text.
/// </summary>
public sealed class ChatRow : Component
{
    public const float Width = 880;
    private const float Header = 52;
    private const float Pad = 18;
    private const float Side = 28;

    public Text? MessageText;

    protected override void LateUpdate()
    {
        if (!Exists(MessageText) || MessageText!.RectTransform is not { } text || GameObject.Rect is not { } row) return;
        var lines = Math.Max(1, MessageText.Lines().Count);
        var textHeight = lines * MessageText.LineHeight;
        var height = Pad + Header + textHeight + Pad;
        if (Math.Abs(text.Size.Y - textHeight) > 0.5f) text.Size = text.Size with { Y = textHeight };
        if (Math.Abs(row.Size.Y - height) > 0.5f) row.Size = row.Size with { Y = height };
    }

    public static readonly Template Template = new("ChatRow", root =>
    {
        var rect = root.Rect!;
        rect.Size = new Vector2(Width, 140);
        var row = root.AddComponent<ChatRow>();

        // The highlight shows as a green rim and tint around the card of the player's own messages.
        var highlight = root.AddComponent<Image>();
        highlight.Color = Palette.GrassLight;
        highlight.CornerRadius = 26;
        highlight.RaycastTarget = false;
        highlight.Enabled = false;

        var card = MainScene.Stretch("Card", root.Transform);
        card.Rect!.Size = new Vector2(-8, -8);
        var face = card.AddComponent<Image>();
        face.Color = Color.White.WithAlpha(0.72f);
        face.CornerRadius = 22;
        face.RaycastTarget = false;

        var name = UiKit.Label(root.Transform, "", 34, Palette.WoodDark, bold: true, TextAnchor.MiddleLeft, new Vector2(Width - 2 * Side - 170, Header));
        name.GameObject.Name = "mName";
        Top(name, new Vector2(-85, -Pad));

        var time = UiKit.Label(root.Transform, "", 30, Palette.Text.WithAlpha(0.6f), bold: false, TextAnchor.MiddleRight, new Vector2(170, Header));
        time.GameObject.Name = "mTime";
        Top(time, new Vector2(Width / 2 - Side - 85, -Pad));

        var text = UiKit.Label(root.Transform, "", 38, Palette.Text, bold: false, TextAnchor.UpperLeft, new Vector2(Width - 2 * Side, 48));
        text.GameObject.Name = "mText";
        Top(text, new Vector2(0, -Pad - Header));
        row.MessageText = text;
    }, rect: true);

    /// <summary>Hangs a label from the row's top edge, so it stays there as the row grows.</summary>
    private static void Top(Text label, Vector2 offset)
    {
        var rt = label.GameObject.Rect!;
        rt.Anchor = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = offset;
    }
}
