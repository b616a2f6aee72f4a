using System.Numerics;
using Wrenmark.Engine.Media;

namespace Wrenmark.Engine.Gui;

/// <summary>
/// Controls at given rectangles (window pixels; inside a window or scroll view, relative to it).
/// Valid while the immediate interface draws: in <see cref="GuiBehaviour.OnGui"/> or an
/// <see cref="ImmediateGui.Draw"/> callback.
/// </summary>
public static class Gui
{
    public static GuiStyle Style => ImmediateGui.Drawing.Style;

    /// <summary>Tints the text of what follows; white at the start of every frame.</summary>
    public static Color ContentColor
    {
        get => ImmediateGui.Drawing.ContentColor;
        set => ImmediateGui.Drawing.ContentColor = value;
    }

    /// <summary>Hover text of the control under the pointer, once that control was drawn.</summary>
    public static string Tooltip => ImmediateGui.Drawing.Tooltip;

    /// <summary>True in the frame the pointer is released on the button it was pressed on.</summary>
    public static bool Button(RectF rect, string text, string? tooltip = null) => ImmediateGui.Drawing.Button(rect, text, tooltip);

    /// <summary>Returns the value, flipped in the frame the toggle is clicked.</summary>
    public static bool Toggle(RectF rect, bool value, string text, string? tooltip = null) =>
        ImmediateGui.Drawing.Toggle(rect, value, text, tooltip);

    /// <summary>How far apart the lines of a label are at a font size; measuring needs no drawing.</summary>
    public static float LineHeight(float fontSize) => ImmediateGui.LineHeight(fontSize);

    public static void Label(RectF rect, string text) => ImmediateGui.Drawing.Label(rect, text, wrap: true);

    /// <summary>
    /// A window: a panel with a title whose contents are laid out with <see cref="GuiLayout"/>. A zero
    /// width or height sizes it to its contents. Returns the rectangle it took.
    /// </summary>
    public static RectF Window(int id, RectF rect, Action<int> contents, string title) =>
        ImmediateGui.Drawing.Window(id, rect, contents, title);

    /// <summary>Opens a clipped view of <paramref name="view"/> scrolled to <paramref name="scroll"/>; returns the position after wheel and scroll bar.</summary>
    public static Vector2 BeginScrollView(RectF rect, Vector2 scroll, RectF view) =>
        ImmediateGui.Drawing.BeginScroll(rect, scroll, new Vector2(view.Width, view.Height));

    public static void EndScrollView() => ImmediateGui.Drawing.EndScroll();
}
