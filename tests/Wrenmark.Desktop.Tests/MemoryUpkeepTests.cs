/*
 * Checks when MemoryUpkeep collects and trims, first by calling it directly with made-up times,
 * rest lengths and counters, then by letting a FrameLoop call it. The first test hands in
 * delegates over local counters, so no real collection is needed. The second runs on a fake clock
 * that moves when the loop rests or a trim runs, so the recorded rests show where the upkeep's
 * time went.
 */
using Microsoft.Extensions.Time.Testing;
using System.Numerics;
using Wrenmark.Desktop.Hosting;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;

namespace Wrenmark.Desktop.Tests;

public sealed class MemoryUpkeepTests
{
    [Fact]
    public void The_young_generation_is_collected_once_a_megabyte_gathered_and_the_heap_trimmed_every_half_minute_only_in_long_rests()
    {
        int collections = 0, collected = 0, trimmed = 0;
        long allocated = 0;
        // Collecting raises the count too, as a real collection does, so the upkeep must not
        // mistake its own for one the runtime made.
        var upkeep = new MemoryUpkeep(() => { trimmed++; return true; }, () => collections, () => allocated, () => { collected++; collections++; });
        void At(double now, double rest, long more = 0)
        {
            allocated += more;
            upkeep.BetweenFrames(now, rest);
        }

        At(1, 0.01);
        At(4, MemoryUpkeep.LeastRest / 2, more: 2 << 20); // too short a rest for anything
        Assert.Equal(0, collected);
        At(4, 0.01);
        Assert.Equal(1, collected);
        At(5, 0.01, more: 2 << 20); // looked at too recently
        // The bytes added at 5 still count here; this half alone would not reach YoungBytes.
        At(8, 0.01, more: MemoryUpkeep.YoungBytes / 2);
        Assert.Equal(2, collected);
        // A collection the runtime made itself starts the count again.
        collections++;
        At(11, 0.01, more: MemoryUpkeep.YoungBytes - 1);
        // The changed count restarted the sum at 11, so just this half counts; otherwise
        // YoungBytes - 1 plus a half would collect.
        At(14, 0.01, more: MemoryUpkeep.YoungBytes / 2);
        Assert.Equal(2, collected);

        Assert.Equal(0, trimmed);
        At(31, 0.01);
        // Nine seconds after the trim at 31 is too soon; 62 is late enough.
        At(40, 0.01);
        Assert.Equal(1, trimmed);
        At(62, 0.01);
        // The count stands at 3 by now, but YoungCollections leaves out the one added by hand.
        Assert.Equal((2, 2), (upkeep.YoungCollections, upkeep.Trims));
        Assert.Equal(2, trimmed);
    }

    /// <summary>A still window on a fake clock.</summary>
    private sealed class Still : IHostBackend
    {
        public Vector2 WindowSize => new(100, 100);
        public bool CloseRequested => false;
        public void PollInput(InputState input) { }
        public void Present(DrawList draw) { }
        public bool SaveScreenshot(string path) => false;
        public void Dispose() { }
    }

    [Fact]
    public void The_loop_runs_its_upkeep_inside_its_rests_and_rests_only_what_is_left()
    {
        var clock = new FakeTimeProvider();
        var runtime = new Runtime(clock).MakeCurrent();
        var rests = new List<TimeSpan>();
        var upkeepTook = TimeSpan.FromMilliseconds(3);
        // A trim costs 3 ms of fake time; the constant zero counts never make a collection due.
        var upkeep = new MemoryUpkeep(() => { clock.Advance(upkeepTook); return true; }, () => 0, () => 0, () => { });
        var loop = new FrameLoop(runtime, new Still(), Vector2.Zero)
        {
            Rest = r => { rests.Add(r); clock.Advance(r); },
            Upkeep = upkeep,
        };

        loop.Run(maxFrames: null, maxSeconds: 65);

        Assert.Equal(2, upkeep.Trims);
        // Every frame still lasts a frame: the rests in which a trim ran are that much shorter.
        var frame = 1.0 / 60;
        // A shortened rest is about 16.67 - 3 = 13.67 ms.
        var shortened = rests.Count(r => Math.Abs(r.TotalSeconds - (frame - upkeepTook.TotalSeconds)) < 1e-4);
        Assert.Equal(2, shortened);
        Assert.Equal(rests.Count - 2, rests.Count(r => Math.Abs(r.TotalSeconds - frame) < 1e-4));
    }
}
