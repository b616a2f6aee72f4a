/*
 * Carries one long that reads 0 until set, so unset and zero look alike.
 */
namespace Wrenmark;

public sealed class TimeItem
{
    public long time;
}
