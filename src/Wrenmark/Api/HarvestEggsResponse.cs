namespace Wrenmark.Api;

/// <summary>Reply of a harvest: the chicken and its cell with the owner's new balances.</summary>
public sealed class HarvestEggsResponse
{
    public int id;
    public int cell_id;
    public int chicken_id;
    public int eggs_laid;
    public ChickenTypeResponse? chicken_type;
    public string? created_at;
    public string? updated_at;
    public CellInfoWithPlayer? cell;

    /// <summary>The harvested cell; its chicken has no laid eggs left, whatever "eggs_laid" said.</summary>
    public CellInfo ConvertToCellInfo() => new()
    {
        id = cell?.id ?? 0,
        player_id = cell?.player_id ?? 0,
        pos_x = cell?.pos_x ?? 0,
        pos_y = cell?.pos_y ?? 0,
        created_at = cell?.created_at,
        updated_at = cell?.updated_at,
        chicken = new ChickenResponse
        {
            id = id,
            cell_id = cell_id,
            chicken_id = chicken_id,
            created_at = created_at,
            updated_at = updated_at,
            chicken_type = chicken_type,
        },
    };
}
