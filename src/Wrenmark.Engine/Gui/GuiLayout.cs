using System.Numerics;
using Wrenmark.Engine.Text;

namespace Wrenmark.Engine.Gui;

/// <summary>
/// Controls placed one after another in rows and columns, inside a window or an area. Sizes that
/// depend on what follows (stretching in a row, a window sized by its contents) come from the frame before.
/// </summary>
public static class GuiLayout
{
    public static GuiOption Width(float width) => new(Width: width);
    public static GuiOption Height(float height) => new(Height: height);
    public static GuiOption ExpandWidth(bool expand) => new(ExpandWidth: expand);

    public static bool Button(string text, params GuiOption[] options) => Button(text, null, options);

    public static bool Button(string text, string? tooltip, params GuiOption[] options)
    {
        var gui = ImmediateGui.Drawing;
        var s = gui.Style;
        var rect = gui.Place(TextLayout.Width(text, s.FontSize) + 4 * s.Padding, s.LineHeight, expand: false, options);
        return gui.Button(rect, text, tooltip);
    }

    public static bool Toggle(bool value, string text, params GuiOption[] options) => Toggle(value, text, null, options);

    public static bool Toggle(bool value, string text, string? tooltip, params GuiOption[] options)
    {
        var gui = ImmediateGui.Drawing;
        var s = gui.Style;
        var box = s.FontSize + s.Padding;
        var rect = gui.Place(box + 2 * s.Padding + TextLayout.Width(text, s.FontSize), s.LineHeight, expand: false, options);
        return gui.Toggle(rect, value, text, tooltip);
    }

    /// <summary>Text that wraps at the column's width.</summary>
    public static void Label(string text, params GuiOption[] options)
    {
        var gui = ImmediateGui.Drawing;
        var size = gui.Style.FontSize;
        var lines = TextLayout.Lines(text ?? "", size, gui.AvailableWidth(options));
        var width = lines.Count == 0 ? 0 : lines.Max(l => TextLayout.Width(l, size));
        var rect = gui.Place(width, Math.Max(1, lines.Count) * ImmediateGui.LineHeight(size), expand: false, options);
        gui.Label(rect, text ?? "", wrap: true);
    }

    /// <summary>Room for controls drawn at rectangles of their own (<see cref="Gui"/>); returns where it was placed.</summary>
    public static RectF GetRect(float width, float height, params GuiOption[] options) =>
        ImmediateGui.Drawing.Place(width, height, expand: false, options);

    public static void Space(float pixels) => ImmediateGui.Drawing.Place(0, pixels, expand: false, []);

    public static void BeginHorizontal(params GuiOption[] options) => ImmediateGui.Drawing.BeginGroup(horizontal: true, options);
    public static void EndHorizontal() => ImmediateGui.Drawing.EndGroup();
    public static void BeginVertical(params GuiOption[] options) => ImmediateGui.Drawing.BeginGroup(horizontal: false, options);
    public static void EndVertical() => ImmediateGui.Drawing.EndGroup();

    /// <summary>A column at a rectangle of the window, for laying out outside a window.</summary>
    public static void BeginArea(RectF rect) => ImmediateGui.Drawing.BeginArea(rect);
    public static void EndArea() => ImmediateGui.Drawing.EndArea();

    /// <summary>A scroll view as wide as the column; without a height it is as tall as its contents, up to half the screen.</summary>
    public static Vector2 BeginScrollView(Vector2 scroll, params GuiOption[] options) =>
        ImmediateGui.Drawing.BeginLayoutScroll(scroll, options);

    public static void EndScrollView() => ImmediateGui.Drawing.EndLayoutScroll();
}
