using System.Text.Json.Serialization;

namespace Wrenmark.Api;

/// <summary>One cell of the field, with its chicken when one is placed.</summary>
public sealed class CellInfo
{
    public int id;
    public int player_id;
    public int pos_x;
    public int pos_y;
    public string? created_at;
    public string? updated_at;
    public ChickenResponse? chicken;

    [JsonIgnore]
    public GridPosition Position => new(pos_x, pos_y);

    public bool IsChickenExist() => chicken is not null;

    /// <summary>The chicken type's "ingame_id", or -1 without a chicken or without that value.</summary>
    public int GetChickenId() => chicken?.chicken_type?.ingame_id ?? -1;
}
