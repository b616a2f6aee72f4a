using System.Text.Json.Serialization;
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Money;

/// <summary>One package on sale or one payout on offer: coins, the dollars shown beside them, the payment system.</summary>
public sealed class Offer
{
    [JsonPropertyName("payment_system")]
    public DepositTypes PaymentSystem { get; init; }

    [JsonPropertyName("coins")]
    public int Coins { get; init; }

    [JsonPropertyName("cash")]
    public int Cash { get; init; }
}

/// <summary>The coin shop's packages and the payouts, read from Resources/Offers.json when the scene is built.</summary>
public sealed class Offers
{
    public const string ResourceName = "Offers";

    [JsonPropertyName("cash_in")]
    public List<Offer> CashIn { get; init; } = [];

    [JsonPropertyName("cash_out")]
    public List<Offer> CashOut { get; init; } = [];

    /// <summary>The offers file, or none (logged) when it is missing or unreadable: the windows then say there is nothing on offer.</summary>
    public static Offers Load()
    {
        if (Json.TryParse(Resources.LoadText(ResourceName), OffersJson.Default.Offers, out var offers) && offers is not null)
        {
            offers.CashIn.RemoveAll(o => !Usable(o));
            offers.CashOut.RemoveAll(o => !Usable(o));
            return offers;
        }
        Log.Error("The offers file (Resources/" + ResourceName + ".json) is missing or unreadable; no coins are on offer");
        return new Offers();
    }

    private static bool Usable(Offer offer) => Enum.IsDefined(offer.PaymentSystem) && offer.Coins > 0 && offer.Cash >= 0;
}

[JsonSourceGenerationOptions(UseStringEnumConverter = true, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip)]
[JsonSerializable(typeof(Offers))]
internal sealed partial class OffersJson : JsonSerializerContext;
