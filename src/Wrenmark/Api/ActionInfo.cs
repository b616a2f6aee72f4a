/*
 * Pairs an optional promotional action with an error and count, both text.
 */
namespace Wrenmark.Api;

public sealed class ActionInfo
{
    public string? error;
    public string? count;
    public ActionDetailInfo? action;
}
