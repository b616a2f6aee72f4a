using System.Globalization;
using System.Text.Json.Serialization;
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Media;

namespace Wrenmark.Api;

/// <summary>A purchasable chicken type.</summary>
public sealed class ChickenTypeResponse
{
    public int id;
    [JsonConverter(typeof(Json.LenientText))] public string? name;
    public int coin_price;
    public float usd_price;
    public int spawn_eggs;
    public int? ingame_id;
    public string? color;
    public int status;
    [JsonConverter(typeof(Json.LenientText))] public string? image;

    [JsonIgnore]
    public Color savedColor;

    /// <summary>The jacket colour; transparent black when "color" does not parse.</summary>
    public Color GetColor() => ColorUtility.TryParseHtmlString(color, out var c) ? c : Color.Clear;

    /// <summary>The tint of a jacket and its square: white (the jacket as drawn) when the colour cannot be read.</summary>
    public static Color TintOf(ChickenTypeResponse? type) =>
        ColorUtility.TryParseHtmlString(type?.color, out var c) ? c : Color.White;

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "id: {0};\nName: {1};\nChicken id: {2};\nCoins: {3};\nUSD: {4}", id, name, ingame_id, coin_price, usd_price);
}
