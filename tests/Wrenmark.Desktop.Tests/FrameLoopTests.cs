using System.Numerics;
using Wrenmark.Desktop.Hosting;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;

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
        // Only the background frames rest, each up to the low rate.
        Assert.Equal(3, rests.Count);
        Assert.All(rests, r => Assert.InRange(r.TotalSeconds, 0, FrameLoop.BackgroundFrameSeconds));

        // A stop and a continue between two frames are both heard, in order.
        loop.ReportPause(true);
        loop.ReportPause(false);
        loop.Run(maxFrames: 11, maxSeconds: null);
        Assert.Equal([true, false, true, false, true, false], listener.Heard);
        Assert.False(runtime.IsPaused);
    }
}
