namespace Wrenmark.Engine.Hosting;

/// <summary>The keys the game and its interface react to.</summary>
public enum Key
{
    None,
    Enter, Tab, Escape, Backspace, Delete,
    Left, Right, Up, Down, Home, End,
    A, C, V, X, Z,
    LeftShift, RightShift, LeftControl, RightControl,
    F1, F10, F11, F12,
    Space,
}
