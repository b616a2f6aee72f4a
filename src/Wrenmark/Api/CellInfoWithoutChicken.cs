using System.Text.Json.Serialization;

namespace Wrenmark.Api;

public sealed class CellInfoWithoutChicken
{
    public int id;
    public int player_id;
    public int pos_x;
    public int pos_y;
    public string? created_at;
    public string? updated_at;

    [JsonIgnore]
    public GridPosition Position => new(pos_x, pos_y);
}
