/*
 * Holds one 64-bit time value, which stays zero until assigned.
 */
namespace Wrenmark.Api;

public sealed class TimeItem
{
    public long time;
}
