/*
 * Shapes the JSON replies about the farm: the chicken types on offer, the cells of a player's
 * grid, and the results of placing a chicken and of harvesting eggs. The records hold data only,
 * and the attributes fix each key, so a C# property can be renamed without changing the wire.
 * WireJson registers the four outermost shapes and reaches the others through them; its options
 * leave null members out of the reply.
 */
using System.Text.Json.Serialization;

namespace Wrenmark.Server.Wire;

/// <summary>
/// Nested whole in chicken, placement and harvest replies as well as in the type list, so a change
/// here alters all of them. A null ingame_id or image drops its key under WireJson.
/// </summary>
internal sealed record ChickenTypeJson(
    [property: JsonPropertyName("id")] long Id,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("coin_price")] long CoinPrice,
    [property: JsonPropertyName("usd_price")] decimal UsdPrice,
    [property: JsonPropertyName("spawn_eggs")] int SpawnEggs,
    [property: JsonPropertyName("ingame_id")] int? IngameId,
    [property: JsonPropertyName("color")] string Color,
    [property: JsonPropertyName("status")] int Status,
    [property: JsonPropertyName("image")] string? Image);

/// <summary>
/// The count is a string, so it goes out quoted, as "12" and not 12.
/// </summary>
internal sealed record MetaJson([property: JsonPropertyName("count")] string Count);

internal sealed record ListOfChickenTypesJson(
    [property: JsonPropertyName("meta")] MetaJson Meta,
    [property: JsonPropertyName("items")] IReadOnlyList<ChickenTypeJson> Items);

internal sealed record ChickenJson(
    [property: JsonPropertyName("id")] long Id,
    [property: JsonPropertyName("cell_id")] long CellId,
    [property: JsonPropertyName("chicken_id")] long ChickenId,
    [property: JsonPropertyName("eggs_laid")] long EggsLaid,
    [property: JsonPropertyName("created_at")] string CreatedAt,
    [property: JsonPropertyName("updated_at")] string UpdatedAt,
    [property: JsonPropertyName("chicken_type")] ChickenTypeJson ChickenType);

/// <summary>
/// A cell with no chicken has a null Chicken, and WireJson then writes no chicken key at all rather
/// than a null.
/// </summary>
internal sealed record CellJson(
    [property: JsonPropertyName("id")] long Id,
    [property: JsonPropertyName("player_id")] long PlayerId,
    [property: JsonPropertyName("pos_x")] int PosX,
    [property: JsonPropertyName("pos_y")] int PosY,
    [property: JsonPropertyName("created_at")] string CreatedAt,
    [property: JsonPropertyName("updated_at")] string UpdatedAt,
    [property: JsonPropertyName("chicken")] ChickenJson? Chicken);

/// <summary>
/// Nested in a placement, where the chicken is the outer object; a chicken member here would only
/// point back at it.
/// </summary>
internal sealed record CellWithoutChickenJson(
    [property: JsonPropertyName("id")] long Id,
    [property: JsonPropertyName("player_id")] long PlayerId,
    [property: JsonPropertyName("pos_x")] int PosX,
    [property: JsonPropertyName("pos_y")] int PosY,
    [property: JsonPropertyName("created_at")] string CreatedAt,
    [property: JsonPropertyName("updated_at")] string UpdatedAt);

/// <summary>
/// Carries the whole player, so a harvest reply brings the balances along with the cell.
/// </summary>
internal sealed record CellWithPlayerJson(
    [property: JsonPropertyName("id")] long Id,
    [property: JsonPropertyName("player_id")] long PlayerId,
    [property: JsonPropertyName("pos_x")] int PosX,
    [property: JsonPropertyName("pos_y")] int PosY,
    [property: JsonPropertyName("created_at")] string CreatedAt,
    [property: JsonPropertyName("updated_at")] string UpdatedAt,
    [property: JsonPropertyName("player")] PlayerJson Player);

internal sealed record PlaceChickenJson(
    [property: JsonPropertyName("id")] long Id,
    [property: JsonPropertyName("cell_id")] long CellId,
    [property: JsonPropertyName("chicken_id")] long ChickenId,
    [property: JsonPropertyName("eggs_laid")] long EggsLaid,
    [property: JsonPropertyName("created_at")] string CreatedAt,
    [property: JsonPropertyName("updated_at")] string UpdatedAt,
    [property: JsonPropertyName("cell")] CellWithoutChickenJson Cell,
    [property: JsonPropertyName("chicken_type")] ChickenTypeJson ChickenType);

/// <summary>
/// Members are written in declared order, so chicken_type comes before the timestamps here but
/// after the cell in a placement.
/// </summary>
internal sealed record HarvestEggsJson(
    [property: JsonPropertyName("id")] long Id,
    [property: JsonPropertyName("cell_id")] long CellId,
    [property: JsonPropertyName("chicken_id")] long ChickenId,
    [property: JsonPropertyName("eggs_laid")] long EggsLaid,
    [property: JsonPropertyName("chicken_type")] ChickenTypeJson ChickenType,
    [property: JsonPropertyName("created_at")] string CreatedAt,
    [property: JsonPropertyName("updated_at")] string UpdatedAt,
    [property: JsonPropertyName("cell")] CellWithPlayerJson Cell);
