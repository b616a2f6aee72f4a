/*
 * Makes the pieces that go on a window body: labels, messages, hints, input rows, link buttons and
 * icons. The texts built here start empty and pass through Localized, which attaches a TermLabel
 * holding the term and the Text it serves. Callers supply the parent and wire listeners on the
 * returned piece. No state is kept here; it lives in the components.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;

namespace Wrenmark.Ui;

/// <summary>The pieces windows are made of, each showing its term in the current language.</summary>
public static class WindowParts
{
    public const float RowWidth = 760;

    /// <summary>Keeps <paramref name="text"/> on <paramref name="term"/>, also when the language changes.</summary>
    public static Text Localized(Text text, string term)
    {
        var label = text.GameObject.AddComponent<TermLabel>();
        label.Term = term;
        label.Target = text;
        return text;
    }

    /// <summary>Names a kit button and puts its label on a term.</summary>
    public static Button Named(Button button, string name, string term)
    {
        button.GameObject.Name = name;
        // Inactive children are searched too, so a label that is switched off still gets its term.
        // A button with no Text below it would fail inside Localized.
        Localized(button.GetComponentInChildren<Text>(includeInactive: true)!, term);
        return button;
    }

    /// <summary>A centred label on a term, named after it unless <paramref name="name"/> is given.</summary>
    public static Text Label(Transform parent, string term, float size, Vector2 box, Vector2 position, string? name = null)
    {
        var text = UiKit.Label(parent, "", size, Palette.Text, bold: false, TextAnchor.MiddleCenter, box, position);
        text.GameObject.Name = name ?? term;
        return Localized(text, term);
    }

    /// <summary>
    /// Takes position before box, while Label takes box before position; both are Vector2, so a
    /// swap compiles and misplaces the text.
    /// </summary>
    public static Text Message(Transform body, string term, Vector2 position, Vector2 box) =>
        Label(body, term, UiKit.BodySize + 4, box, position, "Message");

    public static void Hint(Transform body, string term, Vector2 position)
    {
        var text = UiKit.Label(body, "", UiKit.BodySize - 6, UiKit.TextColor.WithAlpha(0.7f), bold: false, TextAnchor.MiddleCenter, new Vector2(820, 110), position);
        text.GameObject.Name = "Hint";
        Localized(text, term);
    }

    public static InputField Field(Transform body, string name, string placeholderTerm, bool password, float y)
    {
        var field = UiKit.InputRow(body, "", password, new Vector2(0, y), RowWidth);
        field.GameObject.Name = name;
        // Without a password flag the row is typed as e-mail; a caller wanting other text has to
        // change ContentType afterwards.
        if (!password) field.ContentType = ContentType.Email;
        Localized((Text)field.Placeholder!, placeholderTerm);
        return field;
    }

    /// <summary>A quiet text button for a secondary action.</summary>
    public static Button LinkButton(Transform body, string name, string term, Vector2 position)
    {
        var root = UiKit.Node(body, name, position, new Vector2(RowWidth, 90));
        // The transparent image covers the 760 by 90 box, so the whole row can be hit and not just
        // the letters.
        var hit = root.AddComponent<Image>();
        hit.Color = Engine.Media.Color.Clear;
        var label = UiKit.Label(root.Transform, "", UiKit.BodySize, Palette.WoodDark, bold: true, TextAnchor.MiddleCenter, new Vector2(RowWidth, 90));
        Localized(label, term);
        var button = root.AddComponent<Button>();
        // The tints go to the label, because tinting the clear image would show nothing useful.
        button.TargetGraphic = label;
        button.Colors = UiKit.ButtonTints;
        return button;
    }

    public static Image Icon(Transform parent, string name, Sprite sprite, Vector2 position, Vector2 size)
    {
        var image = UiKit.Node(parent, name, position, size).AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }
}
