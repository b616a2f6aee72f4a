/*
 * Checks the bounded list of log entries that backs the log window. A test adds messages through
 * the Entry helper, then reads the list by index, by count and by FirstId. Together they pin three
 * rules: the cap drops from the old end, ids keep running across drops, and repeat marks compare
 * neighbours that are still held.
 */
using Wrenmark.Engine.Platform;

namespace Wrenmark.Tests.Support;

public sealed class LogHistoryTests
{
    private static RuntimeLogWindow.Log Entry(string message) => new(message, "", LogLevel.Information);

    [Fact]
    public void Past_its_capacity_the_oldest_entries_go_and_ids_keep_counting()
    {
        // Ids start at 0, so dropping "a" and "b" leaves "c" as the oldest with id 2, which is
        // FirstId.
        var history = new LogHistory { Capacity = 3 };
        foreach (var m in new[] { "a", "b", "c", "d", "e" }) history.Add(Entry(m));

        Assert.Equal(["c", "d", "e"], history.Select(e => e.message));
        Assert.Equal(2, history.FirstId);

        // Lowering the cap trims at once; none keeps everything.
        history.Capacity = 1;
        Assert.Equal(["e"], history.Select(e => e.message));
        // The "e" kept so far still counts, hence 5001 after 5000 more.
        history.Capacity = 0;
        for (var i = 0; i < 5000; i++) history.Add(Entry("x" + i));
        Assert.Equal(5001, history.Count);
        Assert.Equal("x4999", history[^1].message);

        history.Clear();
        Assert.Empty(history);
        Assert.Equal(1, history.Clears);
    }

    [Fact]
    public void The_default_cap_survives_many_drops_with_the_newest_kept_in_order()
    {
        var history = new LogHistory();
        for (var i = 0; i < LogHistory.DefaultCapacity * 3 + 7; i++) history.Add(Entry(i.ToString()));

        Assert.Equal(LogHistory.DefaultCapacity, history.Count);
        Assert.Equal((LogHistory.DefaultCapacity * 2 + 7).ToString(), history[0].message);
        Assert.Equal(history.FirstId.ToString(), history[0].message);
        Assert.Equal((LogHistory.DefaultCapacity * 3 + 6).ToString(), history[^1].message);
    }

    [Fact]
    public void An_entry_repeats_only_the_one_just_before_it_and_the_oldest_never_does()
    {
        var history = new LogHistory { Capacity = 4 };
        foreach (var m in new[] { "same", "same", "other", "same", "Same" }) history.Add(Entry(m));

        // "same" was dropped, so the new oldest is shown though it equals what came before it.
        Assert.Equal(["same", "other", "same", "Same"], history.Select(e => e.message));
        Assert.Equal([false, false, false, false], Enumerable.Range(0, 4).Select(history.IsRepeat));
        // This add drops the leading "same", leaving other, same, Same, Same; index 3 now equals
        // index 2. The compare is case-sensitive, as "Same" after "same" was no repeat.
        history.Add(Entry("Same"));
        Assert.True(history.IsRepeat(3));
    }
}
