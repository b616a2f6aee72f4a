using System.Numerics;
using Microsoft.Extensions.Time.Testing;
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
        var runtime = new Runtime(new FakeTimeProvider()).MakeCurrent();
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
        var runtime = new Runtime(new FakeTimeProvider()).MakeCurrent();
        var x = 0f;
        runtime.SetLayer(DrawLayer.World, d => d.FillRect(new RectF(moving ? x++ : 0, 0, 10, 10), new Color(1, 0, 0)), null);
        var screen = new Screen(pointerMoves);
        var loop = new FrameLoop(runtime, screen, Vector2.Zero) { Rest = _ => { } };

        loop.Run(maxFrames: 10, maxSeconds: null);
        Assert.Equal(presented, screen.Presented);
        Assert.Equal(presented, loop.Presented);
        Assert.Equal(10 - (moving ? presented - 1 : presented), screen.Skipped);
    }

    private const double Frame = 1.0 / 60;

    /// <summary>
    /// A window on a fake clock: showing a frame takes a frame's time, as waiting for the display does.
    /// What the player or a reply does arrives at the polls given (counted from 1, one a frame).
    /// </summary>
    private sealed class ClockedScreen(FakeTimeProvider clock) : IHostBackend
    {
        private readonly DateTimeOffset _start = clock.GetUtcNow();
        public int Polls;
        public readonly Dictionary<int, Action<InputState>> At = new();
        public readonly List<double> ShownAt = new();
        public int CapturedAt;
        public double Now => (clock.GetUtcNow() - _start).TotalSeconds;
        public Vector2 WindowSize => new(100, 100);
        public bool CloseRequested => false;
        public void PollInput(InputState input)
        {
            Polls++;
            if (At.TryGetValue(Polls, out var happen)) happen(input);
        }
        public void Present(DrawList draw)
        {
            ShownAt.Add(Now);
            clock.Advance(TimeSpan.FromSeconds(Frame));
        }
        public bool SaveScreenshot(string path)
        {
            CapturedAt = Polls;
            return true;
        }
        public void Dispose() { }
    }

    /// <summary>Notes the poll and the clock at every step, and the game time the step was given.</summary>
    private sealed class StepLog : Component
    {
        public ClockedScreen? Screen;
        public readonly List<(int Poll, double At, double GameTime)> Steps = new();
        protected override void Update() => Steps.Add((Screen!.Polls, Screen.Now, Engine.Time.UnscaledSinceStart));
    }

    private static (Runtime, ClockedScreen, FrameLoop, StepLog) StillWindow(Action<Runtime, DrawList> draw)
    {
        var clock = new FakeTimeProvider();
        var runtime = new Runtime(clock).MakeCurrent();
        runtime.SetLayer(DrawLayer.World, d => draw(runtime, d), null);
        var screen = new ClockedScreen(clock);
        var log = new GameObject("log").AddComponent<StepLog>();
        log.Screen = screen;
        return (runtime, screen, new FrameLoop(runtime, screen, Vector2.Zero) { Rest = clock.Advance }, log);
    }

    [Fact]
    public void A_still_window_steps_a_few_times_a_second_on_real_time_and_shows_a_countdown_on_time()
    {
        // A countdown: the picture changes at every whole second of game time, and at nothing else.
        var (_, screen, loop, log) = StillWindow((r, d) => d.FillRect(new RectF(0, 0, 1 + (int)r.Time.UnscaledSinceStart, 10), new Color(1, 0, 0)));
        loop.Run(maxFrames: null, maxSeconds: 10);

        // Every step is handed the time since the one before (the first a frame's), long gaps or not.
        Assert.All(log.Steps, s => Assert.Equal(s.At + Frame, s.GameTime, 1e-3));
        Assert.Equal(loop.Stepped, log.Steps.Count);
        // Full rate while it settles; then never longer apart than a still step, and far fewer steps.
        Assert.Equal(Enumerable.Range(1, 45), log.Steps.Take(45).Select(s => s.Poll));
        var gaps = log.Steps.Zip(log.Steps.Skip(1), (a, b) => b.At - a.At).ToList();
        Assert.All(gaps, g => Assert.InRange(g, Frame - 1e-6, FrameLoop.StillStepSeconds + Frame));
        Assert.InRange(log.Steps.Count(s => s.At >= 2), 8 * 10, 8 * 20);
        // Each second's change is on screen within a still step of it.
        Assert.Equal(10, screen.ShownAt.Count);
        Assert.All(screen.ShownAt.Skip(1), at => Assert.InRange((at + Frame) % 1, 0, FrameLoop.StillStepSeconds + Frame));
    }

    /// <summary>A frame-stepped animation: moves on a step every frame, for as long as it runs.</summary>
    private sealed class FrameWalker : Component
    {
        protected override void Start() => StartCoroutine(Walk());

        private static System.Collections.IEnumerator Walk()
        {
            while (true) yield return null;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Idle_motion_alone_is_stepped_only_on_the_frames_it_draws_unless_a_routine_counts_frames(bool frameStepped)
    {
        // Drifting with game time, as clouds do, and drawn at the idle rate.
        var (_, screen, loop, log) = StillWindow((r, d) => d.FillRect(new RectF((float)r.Time.UnscaledSinceStart * 10, 0, 10, 10), new Color(1, 0, 0)));
        if (frameStepped) new GameObject("walker").AddComponent<FrameWalker>();
        loop.Run(maxFrames: null, maxSeconds: 4);

        var settled = log.Steps.Where(s => s.At >= 1).ToList();
        var shown = screen.ShownAt.Count(at => at >= 1);
        Assert.InRange(shown, 3 * 20, 3 * 30 + 1);
        // Time stays right however seldom it steps.
        Assert.All(log.Steps, s => Assert.Equal(s.At + Frame, s.GameTime, 1e-3));
        if (frameStepped) Assert.InRange(settled.Count, 3 * 60 - 2, 3 * 60 + 1);
        else Assert.InRange(settled.Count, shown - 1, shown + 1);
    }

    /// <summary>Waits a second at a time and notes how late each wait ended.</summary>
    private sealed class Ticker : Component
    {
        public readonly List<double> Late = new();
        protected override void Start() => StartCoroutine(Tick());

        private System.Collections.IEnumerator Tick()
        {
            while (true)
            {
                var due = Engine.Time.SinceStart + 1;
                yield return new WaitForSeconds(1);
                Late.Add(Engine.Time.SinceStart - due);
            }
        }
    }

    [Fact]
    public void A_routine_waiting_for_seconds_in_a_still_window_goes_on_within_a_frame_of_its_time()
    {
        var (_, _, loop, _) = StillWindow((_, d) => d.FillRect(new RectF(0, 0, 10, 10), new Color(1, 0, 0)));
        var ticker = new GameObject("ticker").AddComponent<Ticker>();
        loop.Run(maxFrames: null, maxSeconds: 10);

        Assert.InRange(ticker.Late.Count, 9, 10);
        Assert.All(ticker.Late, late => Assert.InRange(late, 0, Frame + 1e-3));
        Assert.InRange(loop.Stepped, 45, 45 + 10 * 12);
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("pointer")]
    [InlineData("reply")]
    [InlineData("capture")]
    public void Input_a_reply_or_a_capture_steps_a_still_window_in_the_same_frame_and_the_full_rate_comes_back(string what)
    {
        var (runtime, screen, loop, log) = StillWindow((_, d) => d.FillRect(new RectF(0, 0, 10, 10), new Color(1, 0, 0)));
        const int poll = 150;
        var repliedAt = 0;
        screen.At[poll] = what switch
        {
            "tap" => input => { input.KeyDown(Key.Space); input.KeyUp(Key.Space); },
            "pointer" => input => input.SetPointer(new Vector2(5, 5), false),
            "reply" => _ => runtime.MainThread.Post(() => repliedAt = screen.Polls),
            _ => _ => runtime.RequestScreenshot("shot.png"),
        };
        loop.Run(maxFrames: 240, maxSeconds: null);

        var stepped = log.Steps.Select(s => s.Poll).ToHashSet();
        // Still before: a handful of the 30 frames before it stepped.
        Assert.InRange(Enumerable.Range(poll - 30, 30).Count(stepped.Contains), 2, 4);
        // Then every frame steps, from that very one on, until it has been still again for a while.
        Assert.Subset(stepped, Enumerable.Range(poll, 40).ToHashSet());
        if (what == "reply") Assert.Equal(poll, repliedAt);
        if (what == "capture") Assert.Equal(poll, screen.CapturedAt);
    }
}
