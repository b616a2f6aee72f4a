namespace Wrenmark.Engine.Hosting;

/// <summary>
/// Counts work running off the main thread (HTTP sends and the like) so that a host can wait for
/// replies without sleeping: tests settle on it instead of guessing a delay.
/// </summary>
public sealed class PendingWork
{
    private int _count;
    private readonly object _gate = new();

    public int Count => Volatile.Read(ref _count);

    public void Begin() => Interlocked.Increment(ref _count);

    /// <summary>Call after the result was posted to the main thread.</summary>
    public void End()
    {
        if (Interlocked.Decrement(ref _count) <= 0)
            lock (_gate) Monitor.PulseAll(_gate);
    }

    /// <summary>Blocks until nothing is pending or the real-time limit passes; true when idle.</summary>
    public bool WaitIdle(TimeSpan limit)
    {
        var deadline = Environment.TickCount64 + (long)limit.TotalMilliseconds;
        lock (_gate)
        {
            while (Count > 0)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_gate, (int)Math.Min(left, 50));
            }
        }
        return true;
    }
}
