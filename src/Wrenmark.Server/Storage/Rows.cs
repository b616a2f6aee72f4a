namespace Wrenmark.Server.Storage;

// Plain rows as the store keeps them; times are UTC instants.

internal sealed class PlayerRow
{
    public long Id { get; set; }
    public string? Email { get; set; }
    public byte[]? PasswordHash { get; set; }
    public byte[]? PasswordSalt { get; set; }
    public int PasswordIterations { get; set; }
    public string? DeviceId { get; set; }
    public bool Incognito { get; set; }
    public bool IsFreeVersion { get; set; }
    public long Coins { get; set; }
    public long Eggs { get; set; }

    /// <summary>
    /// The part of <see cref="Coins"/> earned by play (converted eggs, ad bonuses) and the part bought with
    /// money: only these may be withdrawn, never the starter coins, gifts or grants. Spending takes the
    /// other coins first, then earned ones, then bought ones.
    /// </summary>
    public long EarnedCoins { get; set; }

    public long BoughtCoins { get; set; }
    public int AdBonusCounter { get; set; }
    public DateTimeOffset? AdBonusRenewAt { get; set; }
    public string? GiftDay { get; set; }
    public string? PromoCode { get; set; }
    public string? Avatar { get; set; }
    public DateTimeOffset CreatedAt { get; set; }
    public DateTimeOffset UpdatedAt { get; set; }
}

internal sealed record ChickenTypeRow(
    long Id, string Name, long CoinPrice, long UsdCents, int SpawnEggs, int? IngameId, string Color, int Status);

internal sealed record CellRow(long Id, long PlayerId, int PosX, int PosY, DateTimeOffset CreatedAt, DateTimeOffset UpdatedAt);

/// <summary>A chicken on a cell; eggs are counted from <see cref="LaidFrom"/> (placement or last harvest).</summary>
internal sealed record PlacedChickenRow(
    long Id, long CellId, long ChickenTypeId, DateTimeOffset LaidFrom, DateTimeOffset CreatedAt, DateTimeOffset UpdatedAt);

/// <summary>A cell as the field shows it; a chicken always comes with its type.</summary>
internal sealed record FieldCellRow(CellRow Cell, PlacedChickenRow? Chicken, ChickenTypeRow? ChickenType);

internal enum InvoiceKind { Coins, Cell, Chicken }

internal enum InvoiceStatus { Pending, Paid, Cancelled }

internal sealed record InvoiceRow(
    long Id, string Key, long PlayerId, InvoiceKind Kind, string PaymentSystem, long UsdCents,
    long Coins, int? PosX, int? PosY, long? ChickenTypeId, long? CellId,
    InvoiceStatus Status, DateTimeOffset CreatedAt);

/// <summary>
/// A payout: <see cref="Pending"/> with the coins already taken, until an operator pays or refuses it. Its
/// coins came from <see cref="EarnedCoins"/> and <see cref="BoughtCoins"/>; both are null for payouts
/// made before the server kept that.
/// </summary>
internal sealed record WithdrawalRow(
    long Id, long PlayerId, long Coins, string PaymentSystem, string Account, string Status, DateTimeOffset CreatedAt,
    long? EarnedCoins = null, long? BoughtCoins = null)
{
    public const string Pending = "pending";
    public const string Paid = "paid";
    public const string Refused = "refused";
}

internal sealed record ActionRow(
    long Id, string Title, string Descr, long StartUnix, long EndUnix, DateTimeOffset CreatedAt);

internal sealed record LedgerRow(
    long Id, long PlayerId, long CoinsDelta, long EggsDelta, long CoinsAfter, long EggsAfter,
    string Reason, string? Reference, DateTimeOffset At);

/// <summary>One rewarded ad handed to a player: when it was given, when its end was reported, when a bonus took it.</summary>
internal sealed record AdViewRow(long PlayerId, int Seconds, DateTimeOffset IssuedAt, DateTimeOffset? CompletedAt, DateTimeOffset? ClaimedAt);
