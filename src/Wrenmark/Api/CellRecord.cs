using System.Text.Json.Serialization;
using Wrenmark.Engine.Data;

namespace Wrenmark.Api;

/// <summary>The fields every reply carries for a cell, whatever it nests with them.</summary>
public abstract class CellRecord
{
    public int id;
    [JsonConverter(typeof(Json.LenientNumber<int>))] public int player_id;
    public int pos_x;
    public int pos_y;
    [JsonConverter(typeof(Json.LenientText))] public string? created_at;
    [JsonConverter(typeof(Json.LenientText))] public string? updated_at;

    [JsonIgnore]
    public GridPosition Position => new(pos_x, pos_y);

    /// <summary>A field cell holding <paramref name="chicken"/>; a missing cell reads as zeros.</summary>
    internal static CellInfo ToCellInfo(CellRecord? cell, ChickenResponse chicken) => new()
    {
        id = cell?.id ?? 0,
        player_id = cell?.player_id ?? 0,
        pos_x = cell?.pos_x ?? 0,
        pos_y = cell?.pos_y ?? 0,
        created_at = cell?.created_at,
        updated_at = cell?.updated_at,
        chicken = chicken,
    };
}
