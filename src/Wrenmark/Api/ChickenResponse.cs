namespace Wrenmark.Api;

/// <summary>A chicken placed on a cell.</summary>
public sealed class ChickenResponse
{
    public int id;
    public int cell_id;
    public int chicken_id;
    public int eggs_laid;
    public string? created_at;
    public string? updated_at;
    public ChickenTypeResponse? chicken_type;
}
