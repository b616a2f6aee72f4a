/*
 * Pairs a list of chicken types with a Meta record, both null until set.
 */
namespace Wrenmark;

public sealed class ListOfChickenTypes
{
    public Meta? meta;
    public List<ChickenTypeResponse>? items;
}
