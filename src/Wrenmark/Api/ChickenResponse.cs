/*
 * Carries the chicken part of a CellInfo, filled either straight from JSON or field by field when
 * a placement or harvest reply is converted to a field cell.
 */
using System.Text.Json.Serialization;
using Wrenmark.Engine.Data;

namespace Wrenmark.Api;

/// <summary>A chicken placed on a cell.</summary>
public sealed class ChickenResponse
{
    public int id;
    [JsonConverter(typeof(Json.LenientNumber<int>))] public int cell_id;
    [JsonConverter(typeof(Json.LenientNumber<int>))] public int chicken_id;
    public int eggs_laid;
    [JsonConverter(typeof(Json.LenientText))] public string? created_at;
    [JsonConverter(typeof(Json.LenientText))] public string? updated_at;
    public ChickenTypeResponse? chicken_type;
}
