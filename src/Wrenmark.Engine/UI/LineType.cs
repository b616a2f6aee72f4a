namespace Wrenmark.Engine.UI;

/// <summary>Whether an input field holds one line or several.</summary>
public enum LineType
{
    /// <summary>One line that scrolls sideways; line breaks are dropped.</summary>
    SingleLine,
    /// <summary>
    /// Wrapped at the field's width, line breaks kept (a paste keeps its own). Shift+Enter starts a new line;
    /// Enter still submits, so a window's default button answers it as in any other field.
    /// </summary>
    MultiLine,
}
