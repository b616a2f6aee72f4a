using System.Globalization;
using System.Text.Json.Serialization;
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Media;

namespace Wrenmark.Api;

/// <summary>The player record as the game server sends it.</summary>
public sealed class Player
{
    public uint id;
    public string? email;
    public bool bonusAvaible;
    [JsonConverter(typeof(Json.LenientBool))] public bool isFreeVersion;
    public int balance_eggs;
    public int balance_coins;
    public int ad_bonus_counter;
    public string? ad_bonus_timestamp;
    public bool? incognito;
    public string? promo_code;
    [JsonConverter(typeof(Json.LenientText))] public string? created_at;
    [JsonConverter(typeof(Json.LenientText))] public string? updated_at;
    [JsonConverter(typeof(Json.LenientText))] public string? deleted_at;
    public string? avatar;

    /// <summary>The coins of the balance a payout may take (earned by play or bought); null when the server did not say.</summary>
    [JsonConverter(typeof(Json.OptionalNumber<long>))] public long? withdrawable_coins;

    /// <summary>The downloaded avatar picture; never on the wire.</summary>
    [JsonIgnore]
    public Texture2D? avatarT;

    [JsonIgnore]
    public bool Incognito => incognito ?? false;

    /// <summary>When the ad bonuses renew; the earliest date-time when the server gave none we can read.</summary>
    public DateTime GetAdTime()
    {
        if (string.IsNullOrEmpty(ad_bonus_timestamp)) return DateTime.MinValue;
        return DateTime.TryParse(ad_bonus_timestamp, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)
            ? t
            : DateTime.MinValue;
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Id: {0};\nEmail: {1};\nWrenmark: {2};\nCoins: {3}", id, email, balance_eggs, balance_coins);
}
