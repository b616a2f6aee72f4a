using System.Text.Json.Serialization;
using Wrenmark.Engine.Data;

namespace Wrenmark.Api;

/// <summary>Reply of a harvest: the chicken and its cell with the owner's new balances.</summary>
public sealed class HarvestEggsResponse
{
    public int id;
    [JsonConverter(typeof(Json.LenientNumber<int>))] public int cell_id;
    [JsonConverter(typeof(Json.LenientNumber<int>))] public int chicken_id;
    [JsonConverter(typeof(Json.LenientNumber<int>))] public int eggs_laid;
    public ChickenTypeResponse? chicken_type;
    [JsonConverter(typeof(Json.LenientText))] public string? created_at;
    [JsonConverter(typeof(Json.LenientText))] public string? updated_at;
    public CellInfoWithPlayer? cell;

    /// <summary>The harvested cell; its chicken has no laid eggs left, whatever "eggs_laid" said.</summary>
    public CellInfo ConvertToCellInfo() => CellRecord.ToCellInfo(cell, new ChickenResponse
    {
        id = id,
        cell_id = cell_id,
        chicken_id = chicken_id,
        created_at = created_at,
        updated_at = updated_at,
        chicken_type = chicken_type,
    });
}
