using System.Collections.Concurrent;

namespace Wrenmark.Server.Security;

/// <summary>
/// Fixed-window attempt counters on the server clock, kept in memory: a restart forgets them,
/// which is acceptable for slowing down password guessing on one process.
/// </summary>
internal sealed class Throttle(TimeProvider clock, TimeSpan window)
{
    private readonly ConcurrentDictionary<string, Counter> _counters = new();

    /// <summary>Counts one attempt; false when the key is already at its limit for this window.</summary>
    public bool TryTake(string key, int limit)
    {
        var now = clock.GetUtcNow();
        var counter = _counters.GetOrAdd(key, _ => new Counter());
        lock (counter)
        {
            if (now - counter.WindowStart >= window)
            {
                counter.WindowStart = now;
                counter.Count = 0;
            }
            if (counter.Count >= limit)
                return false;
            counter.Count++;
            if (_counters.Count > 10_000)
                Sweep(now);
            return true;
        }
    }

    public void Forget(string key) => _counters.TryRemove(key, out _);

    private void Sweep(DateTimeOffset now)
    {
        foreach (var (key, counter) in _counters)
            if (now - counter.WindowStart >= window)
                _counters.TryRemove(key, out _);
    }

    private sealed class Counter
    {
        public DateTimeOffset WindowStart = DateTimeOffset.MinValue;
        public int Count;
    }
}
