using Microsoft.Extensions.Logging;
using Wrenmark.Io;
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

    /// <summary>Counters over a few seconds, for what a person does often but a script floods (chat posts).</summary>
    public Throttle ShortThrottle { get; } = new(store, options.Clock, TimeSpan.FromSeconds(10));
    public ILoggerFactory Loggers { get; } = loggers;

    /// <summary>Every picture from outside (avatars, report screenshots) is decoded here, two at a time.</summary>
    public PictureGate Pictures { get; } = new(2, options.Clock);
    public TimeSpan LayInterval { get; } = TimeSpan.FromSeconds(Math.Max(1, options.LayIntervalSeconds));
    public string AvatarDir { get; } = Path.Combine(options.DataDir, "avatars");
    public string OutboxDir { get; } = Path.Combine(options.DataDir, "outbox");

    /// <summary>The configured public address, or the listening one once known; ends with "/".</summary>
    public string PublicUrl { get; set; } = "";

    public DateTimeOffset Now => Clock.GetUtcNow();

    /// <summary>
    /// The gift day: a UTC calendar day, whatever zone the server runs in, so the client can count down
    /// to its end from the "date" header alone.
    /// </summary>
    public static string Today(DateTimeOffset now) =>
        now.UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Whole seconds until the next gift day begins (00:00:00 UTC).</summary>
    public static long SecondsToNextGiftDay(DateTimeOffset now)
    {
        var next = new DateTimeOffset(now.UtcDateTime.Date.AddDays(1), TimeSpan.Zero);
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
