/*
 * Receives a placed chicken with its cell nested inside it, and turns that nesting around into a
 * CellInfo, where the cell holds the chicken.
 */
using System.Text.Json.Serialization;
using Wrenmark.Engine.Data;

namespace Wrenmark.Api;

/// <summary>One element of the place-chicken reply.</summary>
public sealed class PlaceChickenResponse
{
    public int id;
    [JsonConverter(typeof(Json.LenientNumber<int>))] public int cell_id;
    [JsonConverter(typeof(Json.LenientNumber<int>))] public int chicken_id;
    public int eggs_laid;
    [JsonConverter(typeof(Json.LenientText))] public string? created_at;
    [JsonConverter(typeof(Json.LenientText))] public string? updated_at;
    public CellInfoWithoutChicken? cell;
    public ChickenTypeResponse? chicken_type;

    /// <summary>
    /// Unlike the harvest conversion, this keeps eggs_laid. A null cell gives id 0 and position (0,
    /// 0).
    /// </summary>
    public CellInfo ConvertToCellInfo() => CellRecord.ToCellInfo(cell, new ChickenResponse
    {
        id = id,
        cell_id = cell_id,
        chicken_id = chicken_id,
        eggs_laid = eggs_laid,
        created_at = created_at,
        updated_at = updated_at,
        chicken_type = chicken_type,
    });
}
