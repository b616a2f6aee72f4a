/*
 * Carries a player's account state to the client, alone or inside the sign-in reply. The three
 * records are listed in WireJson, whose options leave out null members.
 */
using System.Text.Json.Serialization;

namespace Wrenmark.Server.Wire;

/// <summary>
/// The key bonusAvaible is matched by its exact spelling, so respelling it changes the reply.
/// </summary>
internal sealed record PlayerJson(
    [property: JsonPropertyName("id")] long Id,
    [property: JsonPropertyName("email")] string? Email,
    [property: JsonPropertyName("bonusAvaible")] bool BonusAvaible,
    [property: JsonPropertyName("isFreeVersion")] bool IsFreeVersion,
    [property: JsonPropertyName("balance_eggs")] long BalanceEggs,
    [property: JsonPropertyName("balance_coins")] long BalanceCoins,
    [property: JsonPropertyName("ad_bonus_counter")] int AdBonusCounter,
    [property: JsonPropertyName("ad_bonus_timestamp")] string? AdBonusTimestamp,
    [property: JsonPropertyName("incognito")] bool Incognito,
    [property: JsonPropertyName("promo_code")] string? PromoCode,
    [property: JsonPropertyName("created_at")] string? CreatedAt,
    [property: JsonPropertyName("updated_at")] string? UpdatedAt,
    [property: JsonPropertyName("deleted_at")] string? DeletedAt,
    [property: JsonPropertyName("avatar")] string? Avatar,
    [property: JsonPropertyName("withdrawable_coins")] long WithdrawableCoins);

/// <summary>What the device-login route tells a device whose account has been registered: nothing but that.</summary>
internal sealed record ExpiredPlayerJson([property: JsonPropertyName("incognito")] bool Incognito);

/// <summary>
/// Player is declared as object, so the serialiser goes by the runtime type: a PlayerJson writes
/// the full account, an ExpiredPlayerJson only incognito. That type must be known to the serialiser
/// context in use.
/// </summary>
internal sealed record SignInJson(
    [property: JsonPropertyName("token")] string? Token,
    [property: JsonPropertyName("player")] object Player);
