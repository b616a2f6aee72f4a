using System.Text.Json.Serialization;

namespace Wrenmark.Api;

/// <summary>A cell together with its owner's updated record (inside a harvest reply).</summary>
public sealed class CellInfoWithPlayer
{
    public int id;
    public int player_id;
    public int pos_x;
    public int pos_y;
    public string? created_at;
    public string? updated_at;
    public Player? player;

    [JsonIgnore]
    public GridPosition Position => new(pos_x, pos_y);
}
