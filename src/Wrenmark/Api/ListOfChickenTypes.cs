/*
 * Wraps the chicken types with their meta block; both may be null.
 */
namespace Wrenmark.Api;

public sealed class ListOfChickenTypes
{
    public Meta? meta;
    public List<ChickenTypeResponse>? items;
}
