/*
 * Names the kinds of intro animation; None is zero, so an unset field holds it.
 */
namespace Wrenmark.Windows;

public enum IntroAnimationType
{
    None = 0,
    FromTop = 1,
    ScaleUp = 2,
}
