namespace Wrenmark.Server.Game;

/// <summary>The farm's fixed numbers. Prices are whole coins; dollars are kept in cents.</summary>
internal static class Rules
{
    public const int EggsPerCoin = 120;

    public const int GridWidth = 4;
    public const int GridHeight = 6;
    public static readonly (int X, int Y)[] StarterCells = [(0, 0), (1, 0), (2, 0)];
    public const long StarterCoins = 1000;

    /// <summary>The catalogue's first type; seeded by the first migration.</summary>
    public const long StarterChickenType = 1;

    public const long CellCoinPrice = 5000;
    public const long CellUsdCents = 499;

    /// <summary>Rate for bought and withdrawn coins: one coin is one cent.</summary>
    public const long CoinsPerDollar = 100;
    public const long MaxCoinsPerPayment = 1_000_000;

    public const int AdBonusesPerPeriod = 3;
    public static readonly TimeSpan AdBonusPeriod = TimeSpan.FromMinutes(30);
    public const long AdBonusCoins = 10;

    public const long DailyGiftCoins = 100;

    public static readonly TimeSpan ResetLinkLifetime = TimeSpan.FromHours(1);
    public const int MinPasswordLength = 6;
}
