using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;

namespace Wrenmark.Ui;

/// <summary>
/// The interface style the game's screens share: the palette and factories for panels, buttons,
/// labels, number chips and input rows, in canvas units (reference 1080 × 1920, y up).
/// </summary>
public static class UiKit
{
    public static readonly Color Meadow = Palette.GrassDark;
    public static readonly Color MeadowLight = Palette.GrassLight;
    public static readonly Color Hay = Palette.Hay;
    public static readonly Color Wood = Palette.Wood;
    public static readonly Color WoodDark = Palette.WoodDark;
    public static readonly Color Cream = Palette.Cream;
    public static readonly Color CreamDark = Palette.CreamDark;
    /// <summary>
    /// These three colour more than their own buttons: Primary is also the filled part of Slider,
    /// Confirm the mark in Toggle, and Danger the rim of CloseButton, whose face is a lighter shade
    /// of it.
    /// </summary>
    public static readonly Color Primary = Palette.Orange;
    public static readonly Color Confirm = Palette.Confirm;
    public static readonly Color Danger = Palette.Danger;
    public static readonly Color TextColor = Palette.Text;
    public static readonly Color Shadow = Palette.Shadow;

    /// <summary>
    /// Panel insets its face by 8 on each side and takes 8 off this radius, which keeps the wooden
    /// border equally wide round the corners. A value below 8 would make the inner radius negative.
    /// </summary>
    public const float PanelRadius = 32;
    public const float ButtonHeight = 120;
    public const float TitleSize = 56;
    public const float BodySize = 40;

    /// <summary>A press darkens, hovering lightens a little, a control that cannot be used greys out.</summary>
    public static readonly ColorBlock ButtonTints = new(
        Color.White, new Color(1.04f, 1.04f, 1.04f), new Color(0.8f, 0.8f, 0.8f), new Color(0.95f, 0.95f, 0.95f, 0.9f));

    /// <summary>An empty interface object at a position from its parent's centre (or <paramref name="anchor"/>).</summary>
    public static GameObject Node(Transform parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        // Passing rect: true gives the object the rectangle that the next line relies on being
        // there.
        var go = new GameObject(name, parent, rect: true);
        var rt = go.Rect!;
        rt.Size = size;
        // One point serves as the anchor, given as a fraction of the parent: (0.5, 0.5) is its
        // centre and (0.5, 1) the middle of its top edge. The position is an offset from that
        // point, with y up.
        rt.Anchor = anchor ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        return go;
    }

    /// <summary>
    /// The shape is centred on its position, and a radius of 0 leaves square corners. RaycastTarget
    /// stays as the Image sets it, so a caller using the shape as decoration has to switch it off,
    /// or it can take presses meant for the control.
    /// </summary>
    public static Image Fill(Transform parent, string name, Vector2 position, Vector2 size, Color color, float radius = 0)
    {
        var image = Node(parent, name, position, size).AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A soft shadow: a few widening, fading layers a little below the shape.</summary>
    public static void SoftShadow(Transform parent, Vector2 position, Vector2 size, float radius, float depth = 14)
    {
        // Runs from the widest layer to the narrowest, so smaller ones lie on top and the overlap
        // is darkest in the middle: three layers at alpha 0.1 add up to about 0.27 there. The
        // layers become children of the given parent, so call this before creating the shape that
        // should cover them.
        for (var i = 3; i >= 1; i--)
        {
            // The spread is 18, 12, then 6 units over the full width, which is 9, 6 and 3 on each
            // side. The radius grows by the same half, keeping every outline parallel to the
            // shape's edge.
            var spread = i * 6f;
            var shadow = Fill(parent, $"Shadow{i}", position + new Vector2(0, -depth), size + new Vector2(spread, spread), Shadow.WithAlpha(0.1f), radius + spread / 2);
            shadow.RaycastTarget = false;
        }
    }

    /// <summary>
    /// A cream window with rounded corners, a soft shadow, a title and, when closable, a round close
    /// button at its top right. Children go on the returned object ("Body" is the face). The frame follows
    /// the panel's rectangle and takes no place in a layout group on it, so the panel may fit its rows.
    /// </summary>
    public static GameObject Panel(Transform parent, Vector2 size, string title, bool closable, Vector2 position = default, string name = "Panel")
    {
        var root = Node(parent, name, position, size);
        SoftShadow(root.Transform, Vector2.Zero, size, PanelRadius);
        Fill(root.Transform, "Frame", Vector2.Zero, size, Wood, PanelRadius);
        Fill(root.Transform, "Body", Vector2.Zero, size - new Vector2(16, 16), Cream, PanelRadius - 8);
        foreach (var part in root.Transform.Children) PinStretched(part.GameObject, size - ((RectTransform)part).Size, ((RectTransform)part).AnchoredPosition);
        if (!string.IsNullOrEmpty(title))
        {
            // The strip's top follows the face's rounded corners; a square base gives it a straight lower edge.
            var strip = Fill(root.Transform, "TitleStrip", Vector2.Zero, new Vector2(size.X - 16, 100), CreamDark, PanelRadius - 8);
            strip.RaycastTarget = false;
            Pin(strip.GameObject, new Vector2(0.5f, 1), new Vector2(0, -58));
            var stripBase = Fill(root.Transform, "TitleStripBase", Vector2.Zero, new Vector2(size.X - 16, 40), CreamDark);
            stripBase.RaycastTarget = false;
            Pin(stripBase.GameObject, new Vector2(0.5f, 1), new Vector2(0, -88));
            var text = Label(root.Transform, title, TitleSize, TextColor, bold: true, TextAnchor.MiddleCenter, new Vector2(size.X - 200, 92));
            text.GameObject.Name = "Title";
            Pin(text.GameObject, new Vector2(0.5f, 1), new Vector2(0, -58));
        }
        if (closable) Pin(CloseButton(root.Transform, Vector2.Zero).GameObject, Vector2.One, new Vector2(-24, -24));
        return root;
    }

    /// <summary>
    /// A panel takes a new width. Its frame, face and shadow stretch with it, its title and close button are pinned
    /// to its top edge and corner; only the title's strip and line are made as wide.
    /// </summary>
    public static void WidenPanel(RectTransform panel, float width)
    {
        var wider = width - panel.Size.X;
        if (wider == 0) return;
        panel.Size = panel.Size with { X = width };
        foreach (var child in panel.Children)
            if (child is RectTransform { Stretch: false } part && part.GameObject.Name is "TitleStrip" or "TitleStripBase" or "Title")
                part.Size += new Vector2(wider, 0);
    }

    /// <summary>
    /// Keeps a part at a point of its parent's rectangle (an anchor, (0,0) bottom left to (1,1) top right, and an
    /// offset from it) whatever the parent's size, and out of any layout group on the parent.
    /// </summary>
    public static void Pin(GameObject part, Vector2 anchor, Vector2 offset)
    {
        var rt = part.Rect!;
        rt.Stretch = false;
        rt.Anchor = anchor;
        rt.AnchoredPosition = offset;
        Unlaid(part);
    }

    /// <summary>Keeps a part as large as its parent less <paramref name="inset"/>, centred plus <paramref name="offset"/>, out of any layout group.</summary>
    public static void PinStretched(GameObject part, Vector2 inset, Vector2 offset = default)
    {
        var rt = part.Rect!;
        rt.Stretch = true;
        rt.SizeValue = -inset;
        rt.AnchoredPosition = offset;
        Unlaid(part);
    }

    private static void Unlaid(GameObject part)
    {
        var element = part.GetComponent<LayoutElement>() ?? part.AddComponent<LayoutElement>();
        element.IgnoreLayout = true;
    }

    public static Button PrimaryButton(Transform parent, string text, Vector2 position, Vector2? size = null) =>
        SolidButton(parent, "PrimaryButton", text, Primary, position, size);

    public static Button ConfirmButton(Transform parent, string text, Vector2 position, Vector2? size = null) =>
        SolidButton(parent, "ConfirmButton", text, Confirm, position, size);

    public static Button DangerButton(Transform parent, string text, Vector2 position, Vector2? size = null) =>
        SolidButton(parent, "DangerButton", text, Danger, position, size);

    /// <summary>A raised pill in a solid colour with white bold text; its face darkens when pressed.</summary>
    public static Button SolidButton(Transform parent, string name, string text, Color color, Vector2 position, Vector2? size = null)
    {
        var s = size ?? new Vector2(Math.Max(320, text.Length * 30 + 120), ButtonHeight);
        var radius = Math.Min(s.Y / 2, 40);
        var root = Node(parent, name, position, s);
        var hit = root.AddComponent<Image>();
        hit.Color = Color.Clear;
        Fill(root.Transform, "Lip", new Vector2(0, -8), s, Shade(color, 0.72f), radius).RaycastTarget = false;
        var face = Fill(root.Transform, "Face", Vector2.Zero, s, color, radius);
        face.RaycastTarget = false;
        Fill(root.Transform, "Shine", new Vector2(0, s.Y * 0.3f), new Vector2(s.X - radius * 1.6f, s.Y * 0.16f), Color.White.WithAlpha(0.14f), s.Y * 0.08f)
            .RaycastTarget = false;
        Label(root.Transform, text, BodySize + 4, Color.White, bold: true, TextAnchor.MiddleCenter, s, Vector2.Zero).RaycastTarget = false;
        return Pressable(root, face);
    }

    /// <summary>A round button with a picture (or a short text) in the middle.</summary>
    public static Button RoundButton(Transform parent, Sprite? icon, Vector2 position, float diameter = 150, Color? color = null, string? text = null)
    {
        var root = Node(parent, "RoundButton", position, new Vector2(diameter, diameter));
        var hit = root.AddComponent<Image>();
        hit.Color = Color.Clear;
        hit.CornerRadius = diameter / 2;
        var rim = color ?? Wood;
        SoftShadow(root.Transform, Vector2.Zero, new Vector2(diameter, diameter), diameter / 2, 8);
        Fill(root.Transform, "Rim", Vector2.Zero, new Vector2(diameter, diameter), rim, diameter / 2).RaycastTarget = false;
        var face = Fill(root.Transform, "Face", Vector2.Zero, new Vector2(diameter - 16, diameter - 16), color is null ? Hay : Shade(rim, 1.12f), diameter / 2 - 8);
        face.RaycastTarget = false;
        if (icon is not null)
        {
            var picture = Node(root.Transform, "Icon", Vector2.Zero, new Vector2(diameter * 0.62f, diameter * 0.62f)).AddComponent<Image>();
            picture.Sprite = icon;
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
        }
        else if (text is not null)
            Label(root.Transform, text, diameter * 0.4f, Color.White, bold: true, TextAnchor.MiddleCenter, new Vector2(diameter, diameter), Vector2.Zero)
                .RaycastTarget = false;
        return Pressable(root, face);
    }

    /// <summary>
    /// A round picture (the player's avatar) in a wooden rim that darkens when pressed. Returns the picture
    /// ("Image" under the root), which takes a sprite or a material's texture and is always cut round.
    /// </summary>
    public static Image Avatar(Transform parent, Sprite? picture, Vector2 position, float diameter = 150, string name = "Avatar")
    {
        var root = Node(parent, name, position, new Vector2(diameter, diameter));
        var hit = root.AddComponent<Image>();
        hit.Color = Color.Clear;
        hit.CornerRadius = diameter / 2;
        SoftShadow(root.Transform, Vector2.Zero, new Vector2(diameter, diameter), diameter / 2, 8);
        Fill(root.Transform, "Rim", Vector2.Zero, new Vector2(diameter, diameter), Wood, diameter / 2).RaycastTarget = false;
        Fill(root.Transform, "Face", Vector2.Zero, new Vector2(diameter - 14, diameter - 14), Cream, diameter / 2 - 7).RaycastTarget = false;
        var inner = diameter - 22;
        var image = Node(root.Transform, "Image", Vector2.Zero, new Vector2(inner, inner)).AddComponent<Image>();
        image.Sprite = picture;
        image.CornerRadius = inner / 2;
        image.RaycastTarget = false;
        Pressable(root, image);
        return image;
    }

    /// <summary>
    /// Makes <paramref name="root"/> a button that tints <paramref name="face"/> as it is pressed and sounds a
    /// soft press when it fires, by the pointer or by the Enter key.
    /// </summary>
    public static Button Pressable(GameObject root, Graphic face)
    {
        var button = root.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Colors = ButtonTints;
        button.OnClick.AddListener(PressSound);
        return button;
    }

    private static readonly Action PressSound = () => GameSounds.Play(GameSounds.Press);

    /// <summary>The round red button with a cross that closes a window.</summary>
    public static Button CloseButton(Transform parent, Vector2 position, float diameter = 96)
    {
        // The result of the lookup is judged by whether a sprite came back: without one, the "×"
        // character stands in, so the window can still be closed.
        GameArt.TryGet("IconClose", out var cross);
        var button = RoundButton(parent, cross, position, diameter, Danger, cross is null ? "×" : null);
        button.GameObject.Name = "CloseButton";
        return button;
    }

    /// <summary>
    /// The position is the centre of the box, not the start of the text: with the default box of
    /// 600, left-aligned text begins 300 units left of it. Labels don't take the pointer, so a
    /// press on one goes to whatever lies behind. The object is named "Label"; factories whose text
    /// must be told apart rename it afterwards.
    /// </summary>
    public static Text Label(Transform parent, string text, float size, Color color, bool bold = false,
        TextAnchor alignment = TextAnchor.MiddleLeft, Vector2? box = null, Vector2 position = default)
    {
        var label = Node(parent, "Label", position, box ?? new Vector2(600, size * 1.5f)).AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A dark pill with an icon on its left and a bold number, as the top strip shows balances.</summary>
    public static Text NumberChip(Transform parent, Sprite? icon, string value, Vector2 position, float width = 300)
    {
        // No part of the chip takes the pointer, as the root has no Image and the shapes and the
        // number have raycasts off.
        var root = Node(parent, "NumberChip", position, new Vector2(width, 96));
        Fill(root.Transform, "Back", Vector2.Zero, new Vector2(width, 84), WoodDark.WithAlpha(0.82f), 42).RaycastTarget = false;
        Fill(root.Transform, "Inner", new Vector2(0, 2), new Vector2(width - 12, 72), Wood.WithAlpha(0.5f), 36).RaycastTarget = false;
        if (icon is not null)
        {
            // At a width of 300 the icon spans x = -154 to -58, so it juts 4 units out of the pill
            // on the left.
            var picture = Node(root.Transform, "Icon", new Vector2(-width / 2 + 44, 2), new Vector2(96, 96)).AddComponent<Image>();
            picture.Sprite = icon;
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
        }
        // The number is centred 30 to the right to make room for the icon, and keeps that offset
        // when there is none. The returned Text is what a caller updates when the value changes.
        var number = Label(root.Transform, value, 46, Color.White, bold: true, TextAnchor.MiddleCenter, new Vector2(width - 100, 84), new Vector2(30, 0));
        number.GameObject.Name = "Value";
        return number;
    }

    /// <summary>A white rounded field with a placeholder; in password mode it shows dots.</summary>
    public static InputField InputRow(Transform parent, string placeholder, bool password, Vector2 position, float width = 760)
    {
        var size = new Vector2(width, 110);
        var root = Node(parent, password ? "PasswordRow" : "InputRow", position, size);
        Fill(root.Transform, "Border", Vector2.Zero, size, Palette.WoodLight, 28).RaycastTarget = false;
        // The face keeps its raycast setting because the root has no clear Image here: border,
        // text and placeholder let the pointer through, so this is the part that can be pressed.
        var face = Fill(root.Transform, "Face", Vector2.Zero, size - new Vector2(8, 8), Color.White, 24);
        // Typed text and placeholder share this box, 32 in from either side, so the hint stands
        // where the typing will start.
        var inner = new Vector2(width - 64, 80);
        var text = Label(root.Transform, "", BodySize, TextColor, bold: false, TextAnchor.MiddleLeft, inner, Vector2.Zero);
        text.GameObject.Name = "Text";
        var hint = Label(root.Transform, placeholder, BodySize, TextColor.WithAlpha(0.4f), bold: false, TextAnchor.MiddleLeft, inner, Vector2.Zero);
        hint.GameObject.Name = "Placeholder";
        var field = root.AddComponent<InputField>();
        field.TargetGraphic = face;
        // A milder press tint than the buttons have: 0.95 in place of 0.8, so the white face
        // barely dims.
        field.Colors = ButtonTints with { Pressed = new Color(0.95f, 0.95f, 0.95f) };
        field.TextComponent = text;
        field.Placeholder = hint;
        field.ContentType = password ? ContentType.Password : ContentType.Standard;
        // The limit holds for plain and password rows alike; InputBox sets none.
        field.CharacterLimit = 64;
        return field;
    }

    /// <summary>A framed box for a text of several lines: wrapped to its width, Shift+Enter for a new line.</summary>
    public static InputField InputBox(Transform parent, string placeholder, Vector2 position, Vector2 size)
    {
        var root = Node(parent, "InputBox", position, size);
        Fill(root.Transform, "Border", Vector2.Zero, size, Palette.WoodLight, 28).RaycastTarget = false;
        var face = Fill(root.Transform, "Face", Vector2.Zero, size - new Vector2(8, 8), Color.White, 24);
        // Leaves 32 at the sides and 24 above and below. Both labels start at the upper left, so
        // further lines run downward from the same place as the first.
        var inner = size - new Vector2(64, 48);
        var text = Label(root.Transform, "", BodySize, TextColor, bold: false, TextAnchor.UpperLeft, inner, Vector2.Zero);
        text.GameObject.Name = "Text";
        var hint = Label(root.Transform, placeholder, BodySize, TextColor.WithAlpha(0.4f), bold: false, TextAnchor.UpperLeft, inner, Vector2.Zero);
        hint.GameObject.Name = "Placeholder";
        hint.Wrap = true;
        var field = root.AddComponent<InputField>();
        field.TargetGraphic = face;
        field.Colors = ButtonTints with { Pressed = new Color(0.95f, 0.95f, 0.95f) };
        field.TextComponent = text;
        field.Placeholder = hint;
        field.LineType = LineType.MultiLine;
        return field;
    }

    /// <summary>A rounded box with a green check mark and a label to its right.</summary>
    public static Toggle Toggle(Transform parent, string text, bool on, Vector2 position, float width = 600)
    {
        var root = Node(parent, "Toggle", position, new Vector2(width, 90));
        var hit = root.AddComponent<Image>();
        hit.Color = Color.Clear;
        var box = Fill(root.Transform, "Box", new Vector2(-width / 2 + 45, 0), new Vector2(80, 80), Palette.WoodLight, 20);
        box.RaycastTarget = false;
        Fill(root.Transform, "BoxFace", new Vector2(-width / 2 + 45, 0), new Vector2(66, 66), Color.White, 15).RaycastTarget = false;
        var check = Fill(root.Transform, "Check", new Vector2(-width / 2 + 45, 0), new Vector2(44, 44), Confirm, 10);
        check.RaycastTarget = false;
        Label(root.Transform, text, BodySize, TextColor, bold: false, TextAnchor.MiddleLeft, new Vector2(width - 110, 80), new Vector2(55, 0));
        var toggle = root.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Colors = ButtonTints;
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(on);
        // Only a press flips it: nothing sets it from code.
        toggle.OnValueChanged.AddListener(_ => PressSound());
        return toggle;
    }

    /// <summary>A hay-coloured track that fills orange up to a round wooden handle.</summary>
    public static Slider Slider(Transform parent, Vector2 position, float width, float min, float max, float value)
    {
        var root = Node(parent, "Slider", position, new Vector2(width, 80));
        // The clear area is 80 high against a track of 28, which gives the pointer more to hit
        // than the visible bar.
        var hit = root.AddComponent<Image>();
        hit.Color = Color.Clear;
        Fill(root.Transform, "Track", Vector2.Zero, new Vector2(width, 28), Palette.HayDark, 14).RaycastTarget = false;
        // Starts with no width, as the slider component sizes it from the value through FillRect.
        // It is created before the handle, which therefore covers its end.
        var fill = Fill(root.Transform, "Fill", Vector2.Zero, new Vector2(0, 28), Primary, 14);
        fill.RaycastTarget = false;
        // Rim and knob are children of one node, so moving HandleRect carries both; the press tint
        // goes to the knob alone.
        var handle = Node(root.Transform, "Handle", Vector2.Zero, new Vector2(72, 72));
        Fill(handle.Transform, "Rim", Vector2.Zero, new Vector2(72, 72), WoodDark, 36).RaycastTarget = false;
        var knob = Fill(handle.Transform, "Knob", Vector2.Zero, new Vector2(56, 56), Cream, 28);
        knob.RaycastTarget = false;
        var slider = root.AddComponent<Slider>();
        slider.TargetGraphic = knob;
        slider.Colors = ButtonTints;
        slider.FillRect = fill.GameObject.Rect;
        slider.HandleRect = handle.Rect;
        slider.MinValue = min;
        slider.MaxValue = max;
        // Assigned after the range, so that the value is taken against min and max and not against
        // the component's defaults.
        slider.Value = value;
        return slider;
    }

    /// <summary>Turns a kit button on or off; off, its face and lip go grey.</summary>
    public static void SetInteractable(Button button, bool interactable)
    {
        // Set before the parts are looked up, so a button without a "Face" child is still switched
        // and merely keeps its colours.
        button.Interactable = interactable;
        var face = button.GameObject.FindChild("Face")?.GetComponent<Image>();
        var lip = button.GameObject.FindChild("Lip")?.GetComponent<Image>();
        if (face is null) return;
        // The first call stores the face's present colour; later calls get the stored one back. It
        // has to be read before the face is painted, or grey would be kept as the original. A
        // colour written straight to the face after that is lost at the next call, so use
        // SetColour for a lasting change.
        var original = (Color)OriginalColours.GetValue(face, f => f.Color);
        var colour = interactable ? original : Palette.Steel;
        face.Color = colour;
        if (lip is not null) lip.Color = Shade(colour, 0.72f);
    }

    /// <summary>Gives a kit button a new face colour, its lip shaded to match.</summary>
    public static void SetColour(Button button, Color colour)
    {
        if (button.GameObject.FindChild("Face")?.GetComponent<Image>() is { } face)
        {
            // Replaces the stored colour too, so that turning the button off and on again brings
            // back the new colour and not the first one.
            OriginalColours.AddOrUpdate(face, colour);
            face.Color = colour;
        }
        if (button.GameObject.FindChild("Lip")?.GetComponent<Image>() is { } lip) lip.Color = Shade(colour, 0.72f);
    }

    /// <summary>
    /// Face colours to restore when a button is turned on again. The table holds its keys weakly,
    /// so an entry doesn't keep a discarded Image alive. Its values must be reference types, hence
    /// the boxed Color and the cast on reading.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Image, object> OriginalColours = new();

    /// <summary>
    /// Scales the three colour channels and leaves alpha alone. A factor below 1 darkens and one
    /// above 1 lightens, with each channel held between 0 and 1: 0.5 * 0.72 gives 0.36, while 0.95
    /// * 1.12 = 1.064 becomes 1.
    /// </summary>
    public static Color Shade(Color c, float factor) =>
        new(Math.Clamp(c.R * factor, 0, 1), Math.Clamp(c.G * factor, 0, 1), Math.Clamp(c.B * factor, 0, 1), c.A);
}
