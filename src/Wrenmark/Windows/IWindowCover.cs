namespace Wrenmark.Windows;

/// <summary>
/// Something drawn over every window while it lasts (a playing ad), kept as the runtime's item: Escape
/// closes it, and no window under it answers a key.
/// </summary>
public interface IWindowCover
{
    bool Covering { get; }

    void Close();
}
