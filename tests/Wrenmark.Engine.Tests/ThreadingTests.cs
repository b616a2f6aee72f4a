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

    [Fact]
    public void A_raise_calls_the_subscribers_of_its_start_when_others_join_and_leave_during_it()
    {
        // Five subscribers leave free slots in the list, where joins during a raise land.
        var e = new StaticEvent<int>();
        var seen = new List<string>();
        Action<int> Named(string name) => v => seen.Add($"{name} {v}");
        var last = Named("e");
        var late = Named("late");
        var later = Named("later");
        var once = true;
        e.Add(v =>
        {
            seen.Add($"a {v}");
            if (!once) return;
            once = false;
            // The last one leaves and two join in its place: the raise under way still calls it, and not them.
            e.Remove(last);
            e.Add(late);
            e.Add(later);
        });
        foreach (var name in new[] { "b", "c", "d" }) e.Add(Named(name));
        e.Add(last);

        e.Raise(1);
        e.Raise(2);

        Assert.Equal(["a 1", "b 1", "c 1", "d 1", "e 1", "a 2", "b 2", "c 2", "d 2", "late 2", "later 2"], seen);
    }

    [Fact]
    public async Task Static_event_joins_and_leaves_from_many_threads_during_raises_keep_exactly_the_rest()
    {
        var e = new StaticEvent();
        var calls = new int[8 * 300];
        var handlers = Enumerable.Range(0, calls.Length).Select(i => (Action)(() => Interlocked.Increment(ref calls[i]))).ToArray();
        var failures = new List<string>();
        void OnLog(Engine.Platform.LogMessage m) { lock (failures) failures.Add(m.Message); }
        Engine.Platform.Log.MessageReceived.Add(OnLog);
        using var done = new CancellationTokenSource();
        var raises = Task.Run(() =>
        {
            while (!done.IsCancellationRequested) e.Raise();
        });

        Parallel.For(0, 8, t =>
        {
            for (var i = 0; i < 300; i++) e.Add(handlers[t * 300 + i]);
            // Every other one of this thread's leaves again, from the middle and the end of the list.
            for (var i = 299; i >= 0; i -= 2) e.Remove(handlers[t * 300 + i]);
        });
        done.Cancel();
        await raises;
        Array.Clear(calls);
        e.Raise();
        // A worker's log messages reach the subscribers in the next frame.
        Host.Step();
        Engine.Platform.Log.MessageReceived.Remove(OnLog);

        Assert.Empty(failures);
        Assert.Equal(8 * 150, e.Count);
        Assert.All(Enumerable.Range(0, calls.Length), i => Assert.Equal(i % 2 == 0 ? 1 : 0, calls[i]));
    }
}
