using Wrenmark.Server.Storage;

namespace Wrenmark.Server.Security;

/// <summary>
/// Fixed-window attempt counters on the server clock, kept in the store so that every
/// instance sharing it counts the same guesses.
/// </summary>
internal sealed class Throttle(IGameStore store, TimeProvider clock, TimeSpan window)
{
    /// <summary>Counts one attempt; false when the key is already at its limit for this window.</summary>
    public Task<bool> TryTakeAsync(string key, int limit)
    {
        var now = clock.GetUtcNow();
        return store.WriteAsync(s => s.TakeAttemptAsync(key, limit, now, window));
    }
}
