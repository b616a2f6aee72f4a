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
    /// <remarks>In a column it is at least as tall as <paramref name="box"/> and grows with its lines.</remarks>
    public static Text Label(Transform parent, string term, float size, Vector2 box, Vector2 position, string? name = null)
    {
        var text = UiKit.Label(parent, "", size, Palette.Text, bold: false, TextAnchor.MiddleCenter, box, position);
        text.GameObject.Name = name ?? term;
        FitLines(text, box.Y);
        return Localized(text, term);
    }

    /// <summary>In a column, the text's row is at least <paramref name="minHeight"/> tall and grows with its lines.</summary>
    public static Text FitLines(Text text, float minHeight)
    {
        var element = text.GameObject.GetComponent<LayoutElement>() ?? text.GameObject.AddComponent<LayoutElement>();
        element.FitsText = true;
        element.MinHeight = minHeight;
        return text;
    }

    /// <summary>A label as a row of a window's column.</summary>
    public static Text Label(Transform body, string term, float size, Vector2 box, string? name = null) =>
        Label(body, term, size, box, Vector2.Zero, name);

    public static Text Message(Transform body, string term, Vector2 position, Vector2 box)
    {
        var text = Label(body, term, UiKit.BodySize + 4, box, position, "Message");
        text.GameObject.GetComponent<LayoutElement>()!.MinHeight = 0;
        return text;
    }

    /// <summary>The window's message as a row of its column: as tall as its lines.</summary>
    public static Text Message(Transform body, string term, float width = MessageWidth) =>
        Message(body, term, Vector2.Zero, new Vector2(width, 0));

    public const float MessageWidth = 820;

    public static void Hint(Transform body, string term, Vector2 position)
    {
        var text = UiKit.Label(body, "", UiKit.BodySize - 6, UiKit.TextColor.WithAlpha(0.7f), bold: false, TextAnchor.MiddleCenter, new Vector2(MessageWidth, 110), position);
        text.GameObject.Name = "Hint";
        FitLines(text, 0);
        Localized(text, term);
    }

    /// <summary>A quieter note under the rows, as tall as its lines.</summary>
    public static void Hint(Transform body, string term) => Hint(body, term, Vector2.Zero);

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

    /// <summary>A field as a row of a window's column.</summary>
    public static InputField Field(Transform body, string name, string placeholderTerm, bool password) =>
        Field(body, name, placeholderTerm, password, 0);

    /// <summary>A row of a window's column that lines its children up side by side, centred, <paramref name="spacing"/> apart.</summary>
    public static Transform Row(Transform body, string name, float spacing = 24) =>
        Group<HorizontalLayoutGroup>(body, name, RowWidth, TextAnchor.MiddleCenter, g => g.Spacing = spacing);

    /// <summary>A column inside a row or a window's column: its children stacked, centred, as tall as they are.</summary>
    public static Transform Column(Transform parent, string name, float width, float spacing = 0) =>
        Group<VerticalLayoutGroup>(parent, name, width, TextAnchor.UpperCenter, g => g.Spacing = spacing);

    private static Transform Group<T>(Transform parent, string name, float width, TextAnchor alignment, Action<T> set) where T : LayoutGroup, new()
    {
        var node = UiKit.Node(parent, name, Vector2.Zero, new Vector2(width, 0));
        var group = node.AddComponent<T>();
        group.ChildAlignment = alignment;
        group.FitContentHeight = true;
        set(group);
        return node.Transform;
    }

    /// <summary>A row (a list that scrolls) that takes the height its window has room for, up to <paramref name="most"/>.</summary>
    public static RoomHeight TakesRoom(GameObject row, float least, float most)
    {
        var room = row.AddComponent<RoomHeight>();
        room.MinHeight = least;
        room.MaxHeight = most;
        return room;
    }

    /// <summary>Extra air between two rows of a column, beyond its spacing.</summary>
    public static void Gap(Transform body, float height) => UiKit.Node(body, "Gap", Vector2.Zero, new Vector2(1, height));

    /// <summary>A round hay disc with a picture on it, the window's emblem.</summary>
    public static Image Emblem(Transform body, Sprite sprite, float disc, float picture)
    {
        var back = UiKit.Fill(body, "PictureBack", Vector2.Zero, new Vector2(disc, disc), Palette.Hay, disc / 2);
        back.RaycastTarget = false;
        return Icon(back.Transform, "Picture", sprite, new Vector2(0, 2), new Vector2(picture, picture));
    }

    /// <summary>A quiet text button for a secondary action, as a row of a window's column.</summary>
    public static Button LinkButton(Transform body, string name, string term) => LinkButton(body, name, term, Vector2.Zero);

    /// <summary>A quiet text button for a secondary action.</summary>
    public static Button LinkButton(Transform body, string name, string term, Vector2 position)
    {
        var root = UiKit.Node(body, name, position, new Vector2(RowWidth, 90));
        var hit = root.AddComponent<Image>();
        hit.Color = Engine.Media.Color.Clear;
        var label = UiKit.Label(root.Transform, "", UiKit.BodySize, Palette.WoodDark, bold: true, TextAnchor.MiddleCenter, new Vector2(RowWidth, 90));
        Localized(label, term);
        return UiKit.Pressable(root, label);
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
