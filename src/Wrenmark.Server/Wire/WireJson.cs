using System.Text.Json.Serialization;

namespace Wrenmark.Server.Wire;

/// <summary>Generated serialisers for the replies the client asks for on every refresh and most actions.</summary>
[JsonSerializable(typeof(List<CellJson>))]
[JsonSerializable(typeof(SignInJson))]
[JsonSerializable(typeof(PlayerJson))]
[JsonSerializable(typeof(ExpiredPlayerJson))]
[JsonSerializable(typeof(ListOfChickenTypesJson))]
[JsonSerializable(typeof(List<PlaceChickenJson>))]
[JsonSerializable(typeof(HarvestEggsJson))]
[JsonSerializable(typeof(TimeJson))]
[JsonSerializable(typeof(ErrorJson))]
internal sealed partial class WireJson : JsonSerializerContext;
