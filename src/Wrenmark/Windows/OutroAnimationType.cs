/*
 * Selects the tween PopUpBase.Hide runs before deactivating a window; None deactivates it at once.
 */
namespace Wrenmark.Windows;

public enum OutroAnimationType
{
    None = 0,
    ToTop = 1,
    ScaleDown = 2,
}
