/*
 * Holds an error text, a count kept as text and a nested action detail, each null until set.
 */
namespace Wrenmark;

public sealed class ActionInfo
{
    public string? error;
    public string? count;
    public ActionDetailInfo? action;
}
