namespace Wrenmark.Engine.UI;

/// <summary>
/// Marks a component whose object holds one form: Tab moves between the input fields inside it and
/// never into another scope (a window's fields, not those of the window beneath).
/// </summary>
public interface IFocusScope;
