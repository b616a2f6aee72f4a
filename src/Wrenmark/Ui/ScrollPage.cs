using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;

namespace Wrenmark.Ui;

/// <summary>A clipped area whose content scrolls with the wheel and by dragging, and a column that grows with what is put in it.</summary>
public static class ScrollPage
{
    public static (ScrollRect Scroll, Transform Content) Column(Transform parent, string name, Vector2 position, Vector2 size, float spacing, Padding padding)
    {
        var view = UiKit.Node(parent, name, position, size);
        // A clear face, so a drag that starts between two rows still takes hold.
        view.AddComponent<Image>().Color = Color.Clear;
        var scroll = view.AddComponent<ScrollRect>();
        var content = UiKit.Node(view.Transform, "Content", Vector2.Zero, size, new Vector2(0.5f, 1));
        content.Rect!.Pivot = new Vector2(0.5f, 1);
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.Padding = padding;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.FitContentHeight = true;
        scroll.Content = content.Rect;
        scroll.Movement = ScrollRect.MovementType.Elastic;
        return (scroll, content.Transform);
    }

    /// <summary>A wrapped text whose height, in the column it is put in, follows its lines.</summary>
    public static Text Paragraph(Transform parent, string term, float size, float width, bool bold = false, Color? color = null)
    {
        var text = UiKit.Label(parent, "", size, color ?? Palette.Text, bold, TextAnchor.UpperLeft, new Vector2(width, size * 1.4f));
        text.GameObject.Name = term;
        WindowParts.Localized(text, term);
        return WindowParts.FitLines(text, 0);
    }
}
