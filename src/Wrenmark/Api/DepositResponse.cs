using System.Text.Json.Serialization;
using Wrenmark.Engine.Data;

namespace Wrenmark.Api;

/// <summary>
/// Reply of every payment and withdrawal request; only <see cref="data"/> is acted on, so the rest is
/// read leniently and an odd value there never keeps a payment page from opening.
/// </summary>
public sealed class DepositResponse
{
    [JsonConverter(typeof(Json.LenientText))] public string? status;
    [JsonConverter(typeof(Json.LenientNumber<int>))] public int id;
    [JsonConverter(typeof(Json.LenientNumber<int>))] public int player_id;
    [JsonConverter(typeof(Json.LenientNumber<int>))] public int deposit_type_id;
    [JsonConverter(typeof(Json.LenientText))] public string? currency;
    [JsonConverter(typeof(Json.LenientNumber<float>))] public float amount;
    public Data? data;
}
