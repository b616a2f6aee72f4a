namespace Wrenmark.Api;

/// <summary>One element of the place-chicken reply.</summary>
public sealed class PlaceChickenResponse
{
    public int id;
    public int cell_id;
    public int chicken_id;
    public int eggs_laid;
    public string? created_at;
    public string? updated_at;
    public CellInfoWithoutChicken? cell;
    public ChickenTypeResponse? chicken_type;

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
            eggs_laid = eggs_laid,
            created_at = created_at,
            updated_at = updated_at,
            chicken_type = chicken_type,
        },
    };
}
