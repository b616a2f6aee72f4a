/*
 * Checks the order and timing promised by the main thread's queue and by static events when
 * callbacks change them while they run.
 */
namespace Wrenmark.Engine.Tests;

public sealed class ThreadingTests : EngineTest
{
    [Fact]
    public void Drain_runs_only_what_was_queued_when_it_began()
    {
        var ran = new List<int>();
        // The inner post arrives during the drain and waits for the next step, so work that
        // reposts itself cannot hold up a frame.
        Runtime.MainThread.Post(() => { ran.Add(1); Runtime.MainThread.Post(() => ran.Add(2)); });
        Host.Step();
        Assert.Equal([1], ran);
        Host.Step();
        Assert.Equal([1, 2], ran);
    }

    [Fact]
    public void Static_event_raises_in_order_and_tolerates_changes_during_a_raise()
    {
        var e = new StaticEvent<int>();
        var seen = new List<string>();
        Action<int>? second = null;
        // In the second raise this adds Third again, but that raise walks the earlier array, so
        // "third 2" is heard once.
        void First(int v) { seen.Add($"first {v}"); e.Remove(second!); e.Add(Third); }
        second = v => seen.Add($"second {v}");
        void Third(int v) => seen.Add($"third {v}");
        e += First;
        e += second;

        e.Raise(1); // walks the array it read: second still runs
        e.Raise(2);

        Assert.Equal(["first 1", "second 1", "first 2", "third 2"], seen);
    }

    [Fact]
    public void Static_event_adds_from_many_threads_are_all_kept()
    {
        var e = new StaticEvent();
        var count = 0;
        // A lost update between threads would leave the count below 500.
        Parallel.For(0, 500, _ => e.Add(() => Interlocked.Increment(ref count)));
        e.Raise();
        Assert.Equal(500, count);
    }
}
