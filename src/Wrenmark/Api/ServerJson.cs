using System.Text.Json.Serialization;
using Wrenmark.Engine.Data;

namespace Wrenmark.Api;

/// <summary>Source-generated JSON contracts of every game-server and avatar-server reply.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(SignInResponse))]
[JsonSerializable(typeof(Player))]
[JsonSerializable(typeof(ResetPasswordResponse))]
[JsonSerializable(typeof(CellInfo))]
[JsonSerializable(typeof(List<CellInfo>))]
[JsonSerializable(typeof(CellInfoWithoutChicken))]
[JsonSerializable(typeof(CellInfoWithPlayer))]
[JsonSerializable(typeof(ChickenResponse))]
[JsonSerializable(typeof(ChickenTypeResponse))]
[JsonSerializable(typeof(ListOfChickenTypes))]
[JsonSerializable(typeof(PlaceChickenResponse))]
[JsonSerializable(typeof(List<PlaceChickenResponse>))]
[JsonSerializable(typeof(HarvestEggsResponse))]
[JsonSerializable(typeof(DepositResponse))]
[JsonSerializable(typeof(TimeItem))]
[JsonSerializable(typeof(FriendResponse))]
[JsonSerializable(typeof(List<FriendResponse>))]
[JsonSerializable(typeof(Avatar))]
[JsonSerializable(typeof(ActionInfo))]
[JsonSerializable(typeof(AccountKey))]
public sealed partial class ServerJson : JsonSerializerContext
{
    /// <summary>The contracts with the game's reading rules: unknown keys skipped, a null leaves the default.</summary>
    public static ServerJson Wire { get; } = new(Json.CreateOptions());
}
