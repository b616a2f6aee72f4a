using System.Text.Json.Serialization;

namespace Wrenmark.Server.Wire;

/// <summary>
/// Generated serialisers for the replies the client asks for at start, on every refresh and on most actions. The options
/// match the replies' own, so the generated writers run straight rather than through the metadata.
/// </summary>
[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(List<CellJson>))]
[JsonSerializable(typeof(SignInJson))]
[JsonSerializable(typeof(PlayerJson))]
[JsonSerializable(typeof(ExpiredPlayerJson))]
[JsonSerializable(typeof(ListOfChickenTypesJson))]
[JsonSerializable(typeof(List<PlaceChickenJson>))]
[JsonSerializable(typeof(HarvestEggsJson))]
[JsonSerializable(typeof(TimeJson))]
[JsonSerializable(typeof(ErrorJson))]
[JsonSerializable(typeof(AdJson))]
[JsonSerializable(typeof(AdCompleteJson))]
[JsonSerializable(typeof(AccountKeyJson))]
internal sealed partial class WireJson : JsonSerializerContext;
