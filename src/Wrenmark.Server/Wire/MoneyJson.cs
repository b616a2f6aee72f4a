/*
 * Shapes the JSON replies for deposits, payouts, times, friends, avatars and actions. The records
 * hold no logic: each parameter carries its JSON key in an attribute, so a property can be renamed
 * in C# without touching the reply, while a changed attribute string alters the wire format.
 * DepositJson nests DepositDataJson, and ActionJson nests ActionDetailJson. Of these records only
 * TimeJson is listed in WireJson and so has a generated serialiser there.
 */
using System.Text.Json.Serialization;

namespace Wrenmark.Server.Wire;

/// <summary>
/// Either value may be null; under options that skip nulls, as WireJson's do, its key is then left
/// out, so the object can be empty.
/// </summary>
internal sealed record DepositDataJson(
    [property: JsonPropertyName("invoice_url")] string? InvoiceUrl,
    [property: JsonPropertyName("fail_reason")] string? FailReason);

/// <summary>
/// Amount is a decimal, so 0.10 is written as 0.10, with no binary rounding.
/// </summary>
internal sealed record DepositJson(
    [property: JsonPropertyName("status")] string Status,
    [property: JsonPropertyName("id")] long Id,
    [property: JsonPropertyName("player_id")] long PlayerId,
    [property: JsonPropertyName("deposit_type_id")] int DepositTypeId,
    [property: JsonPropertyName("currency")] string Currency,
    [property: JsonPropertyName("amount")] decimal Amount,
    [property: JsonPropertyName("data")] DepositDataJson Data);

/// <summary>A payout as the operator sees it; where its coins came from is null for payouts from before that was kept.</summary>
internal sealed record PayoutJson(
    [property: JsonPropertyName("id")] long Id,
    [property: JsonPropertyName("player_id")] long PlayerId,
    [property: JsonPropertyName("coins")] long Coins,
    [property: JsonPropertyName("payment_system")] string PaymentSystem,
    [property: JsonPropertyName("payment_account")] string Account,
    [property: JsonPropertyName("status")] string Status,
    [property: JsonPropertyName("created_at")] string CreatedAt,
    [property: JsonPropertyName("earned_coins"), JsonIgnore(Condition = JsonIgnoreCondition.Never)] long? EarnedCoins,
    [property: JsonPropertyName("bought_coins"), JsonIgnore(Condition = JsonIgnoreCondition.Never)] long? BoughtCoins);

internal sealed record TimeJson([property: JsonPropertyName("time")] long Time);

internal sealed record FriendJson([property: JsonPropertyName("email")] string? Email);

internal sealed record AvatarJson([property: JsonPropertyName("src")] string Src);

internal sealed record ActionDetailJson(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("title")] string Title,
    [property: JsonPropertyName("descr")] string Descr,
    [property: JsonPropertyName("start_time")] string StartTime,
    [property: JsonPropertyName("end_time")] string EndTime,
    [property: JsonPropertyName("status")] string Status,
    [property: JsonPropertyName("created_at")] string CreatedAt,
    [property: JsonPropertyName("updated_at")] string UpdatedAt,
    [property: JsonPropertyName("deleted_at")] string? DeletedAt);

/// <summary>
/// Count travels as quoted text, "3" rather than 3.
/// </summary>
internal sealed record ActionJson(
    [property: JsonPropertyName("error")] string? Error,
    [property: JsonPropertyName("count")] string Count,
    [property: JsonPropertyName("action")] ActionDetailJson? Action);
