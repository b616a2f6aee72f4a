using System.Numerics;
using Wrenmark.Desktop.Hosting;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;

namespace Wrenmark.Desktop.Tests;

public sealed class FrameLoopTests
{
    private sealed class Listener : Component
    {
        public readonly List<bool> Heard = new();
        protected override void OnApplicationPause(bool paused) => Heard.Add(paused);
    }

    /// <summary>A window that is in the background during the frames given.</summary>
    private sealed class Window(params int[] backgroundFrames) : IHostBackend
    {
        private int _polls;
        public Vector2 WindowSize => new(100, 100);
        public bool CloseRequested => false;
        public bool IsInBackground => backgroundFrames.Contains(_polls);
        public void PollInput(InputState input) => _polls++;
        public void Present(DrawList draw) { }
        public bool SaveScreenshot(string path) => false;
        public void Dispose() { }
    }

    [Fact]
    public void Minimising_or_losing_focus_pauses_and_slows_the_frames_and_coming_back_resumes_and_reported_changes_all_arrive()
    {
        var runtime = new Runtime().MakeCurrent();
        var listener = new GameObject("listener").AddComponent<Listener>();
        var rests = new List<TimeSpan>();
        var loop = new FrameLoop(runtime, new Window(3, 4, 7), Vector2.Zero) { Rest = rests.Add };

        loop.Run(maxFrames: 10, maxSeconds: null);
        Assert.Equal([true, false, true, false], listener.Heard);
        // The background frames rest up to the low rate; the others, showing nothing new, only to the next frame.
        Assert.Equal(3, rests.Count(r => r.TotalSeconds > 0.1));
        Assert.All(rests, r => Assert.InRange(r.TotalSeconds, 0, FrameLoop.BackgroundFrameSeconds));

        // A stop and a continue between two frames are both heard, in order.
        loop.ReportPause(true);
        loop.ReportPause(false);
        loop.Run(maxFrames: 11, maxSeconds: null);
        Assert.Equal([true, false, true, false, true, false], listener.Heard);
        Assert.False(runtime.IsPaused);
    }

    /// <summary>A window that counts what it is given to show; the pointer moves on the frames given.</summary>
    private sealed class Screen(params int[] pointerMoves) : IHostBackend
    {
        private int _polls;
        public int Presented, Skipped;
        public Vector2 WindowSize => new(100, 100);
        public bool CloseRequested => false;
        public void PollInput(InputState input)
        {
            _polls++;
            if (pointerMoves.Contains(_polls)) input.SetPointer(new Vector2(_polls, 0), false);
        }
        public void Present(DrawList draw) => Presented++;
        public void SkipPresent() => Skipped++;
        public bool SaveScreenshot(string path) => false;
        public void Dispose() { }
    }

    [Theory]
    // A still picture is drawn once.
    [InlineData(false, new int[0], 1)]
    // Idle motion alone waits for its lower rate (no time passes here), but the last frame is shown as it is.
    [InlineData(true, new int[0], 2)]
    // The pointer moving draws the changed frames at once.
    [InlineData(true, new[] { 4, 5, 6 }, 5)]
    public void Only_a_changed_frame_is_drawn_and_idle_motion_alone_waits_for_its_rate(bool moving, int[] pointerMoves, int presented)
    {
        var runtime = new Runtime().MakeCurrent();
        var x = 0f;
        runtime.SetLayer(DrawLayer.World, d => d.FillRect(new RectF(moving ? x++ : 0, 0, 10, 10), new Color(1, 0, 0)), null);
        var screen = new Screen(pointerMoves);
        var loop = new FrameLoop(runtime, screen, Vector2.Zero) { Rest = _ => { } };

        loop.Run(maxFrames: 10, maxSeconds: null);
        Assert.Equal(presented, screen.Presented);
        Assert.Equal(presented, loop.Presented);
        Assert.Equal(10 - (moving ? presented - 1 : presented), screen.Skipped);
    }
}
