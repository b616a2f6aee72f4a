/*
 * Carries a count as nullable text, so numeric use has to parse it.
 */
namespace Wrenmark;

public sealed class Meta
{
    public string? count;
}
