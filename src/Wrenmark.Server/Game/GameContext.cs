using Microsoft.Extensions.Logging;
using Wrenmark.Server.Security;
using Wrenmark.Server.Storage;

namespace Wrenmark.Server.Game;

/// <summary>What every service shares: the store, the clock and the settings of this server.</summary>
internal sealed class GameContext(ServerOptions options, IGameStore store, ILoggerFactory loggers)
{
    public ServerOptions Options { get; } = options;
    public IGameStore Store { get; } = store;
    public TimeProvider Clock { get; } = options.Clock;
    public PasswordHasher Passwords { get; } = new(options.PasswordIterations);
    public Throttle Throttle { get; } = new(store, options.Clock, TimeSpan.FromMinutes(15));
    public ILoggerFactory Loggers { get; } = loggers;
    public TimeSpan LayInterval { get; } = TimeSpan.FromSeconds(Math.Max(1, options.LayIntervalSeconds));
    public string AvatarDir { get; } = Path.Combine(options.DataDir, "avatars");
    public string OutboxDir { get; } = Path.Combine(options.DataDir, "outbox");

    /// <summary>The configured public address, or the listening one once known; ends with "/".</summary>
    public string PublicUrl { get; set; } = "";

    public DateTimeOffset Now => Clock.GetUtcNow();

    /// <summary>The server's calendar day, in the clock's local time zone.</summary>
    public string Today(DateTimeOffset now) =>
        TimeZoneInfo.ConvertTime(now, Clock.LocalTimeZone).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    public long SecondsToMidnight(DateTimeOffset now)
    {
        var zone = Clock.LocalTimeZone;
        var local = TimeZoneInfo.ConvertTime(now, zone);
        var midnight = local.Date.AddDays(1);
        var next = new DateTimeOffset(midnight, zone.GetUtcOffset(midnight));
        return (long)Math.Ceiling((next - now).TotalSeconds);
    }

    /// <summary>Eggs laid since the chicken was placed or last harvested, whole intervals only.</summary>
    public long EggsLaid(PlacedChickenRow chicken, ChickenTypeRow type, DateTimeOffset now)
    {
        if (now <= chicken.LaidFrom)
            return 0;
        return (now - chicken.LaidFrom).Ticks / LayInterval.Ticks * type.SpawnEggs;
    }

    /// <summary>Brings the ad allowance into the current period: once the pause is over there are three again.</summary>
    public static void RenewAdBonus(PlayerRow player, DateTimeOffset now)
    {
        if (player.AdBonusCounter <= 0 && (player.AdBonusRenewAt is null || player.AdBonusRenewAt <= now))
        {
            player.AdBonusCounter = Rules.AdBonusesPerPeriod;
            player.AdBonusRenewAt = null;
        }
    }
}
