using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Desktop.Hosting;

/// <summary>
/// Runs frames in real time until the window closes, a stop is asked for, or the frame or second
/// limit is reached. Without a backend it paces itself at 60 frames a second and draws nothing.
/// Going to the background and back (the window minimised or losing focus, or a pause reported
/// from outside, such as a job-control signal) reaches the game as pause and resume, and a window in
/// the background is drawn only a few times a second.
/// </summary>
internal sealed class FrameLoop(Runtime runtime, IHostBackend? backend, Vector2 headlessSize)
{
    private const double FrameSeconds = 1.0 / 60;
    // A stall (a dragged window, a debugger) must not hand the game one huge step.
    private const double LongestStep = 0.25;
    // Minimised or unfocused, the window still shows the game, at a rate that costs next to nothing.
    public const double BackgroundFrameSeconds = 1.0 / 5;
    // Hens breathing and clouds drifting read as smooth at this rate, at half the cost.
    public const double IdleMotionSeconds = 1.0 / 30;

    private readonly ShownFrame _shown = new();
    private double _lastShown = double.NegativeInfinity;
    private Vector2 _lastPointer;
    private bool _behind;

    /// <summary>Frames put on screen; a frame equal to the one shown is not drawn again.</summary>
    public int Presented { get; private set; }

    private volatile bool _stop;
    private readonly ConcurrentQueue<bool> _reported = new();
    private bool _reportedPaused;
    private bool _backgroundPaused;

    public int Frames { get; private set; }

    /// <summary>The last frame's draw list; after <see cref="Run"/> it is the one on screen.</summary>
    public DrawList Drawn { get; } = new();

    // Counted from here on, after start-up has settled.
    private const int SteadyFrom = 60;
    private long _allocatedAtSteady;

    /// <summary>Bytes the frame thread allocated per frame after the first <see cref="SteadyFrom"/> frames, if it ran that long.</summary>
    public long? SteadyBytesPerFrame => Frames > SteadyFrom
        ? (GC.GetAllocatedBytesForCurrentThread() - _allocatedAtSteady) / (Frames - SteadyFrom) : null;

    /// <summary>How the loop rests between frames; a test hands in one that only counts.</summary>
    public Action<TimeSpan> Rest { get; init; } = Thread.Sleep;

    /// <summary>Raised once the first frame has been shown.</summary>
    public event Action? FirstFrame;

    public void RequestStop() => _stop = true;

    /// <summary>From any thread; every change reaches the game, even a pause and resume between two frames.</summary>
    public void ReportPause(bool paused) => _reported.Enqueue(paused);

    public void Run(int? maxFrames, double? maxSeconds)
    {
        var draw = Drawn;
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var dt = FrameSeconds;
        while (!_stop)
        {
            if (backend is not null)
            {
                if (backend.CloseRequested) break;
                runtime.ScreenSize = backend.WindowSize;
                backend.PollInput(runtime.Input);
            }
            else runtime.ScreenSize = headlessSize;
            ApplyPause();

            // Input and replies are read before the frame consumes them.
            var lively = runtime.MainThread.Count > 0 || runtime.Input.Busy || runtime.Input.PointerPosition != _lastPointer;
            _lastPointer = runtime.Input.PointerPosition;
            runtime.Step((float)dt, draw);
            var shot = runtime.TakeScreenshotRequest();
            if (backend is not null)
            {
                var changed = !_shown.Matches(draw, runtime.ScreenSize);
                var at = clock.Elapsed.TotalSeconds;
                lively |= runtime.Tweens.AnyBesidesLoops || runtime.ScreenSize != _shown.Size;
                if (changed && (shot is not null || lively || at - _lastShown >= IdleMotionSeconds)) Show(draw, at);
                else
                {
                    _behind = changed;
                    backend.SkipPresent();
                    var wait = FrameSeconds - (clock.Elapsed.TotalSeconds - last);
                    if (wait > 0) Rest(TimeSpan.FromSeconds(wait));
                }
            }
            if (shot is not null && backend?.SaveScreenshot(shot) != true)
                Log.Warning("The screen could not be captured: no window shows the game.");
            Frames++;
            if (Frames == 1) FirstFrame?.Invoke();
            if (Frames == SteadyFrom) _allocatedAtSteady = GC.GetAllocatedBytesForCurrentThread();

            var now = clock.Elapsed.TotalSeconds;
            if (maxFrames is { } f && Frames >= f) break;
            if (maxSeconds is { } s && now >= s) break;
            if (backend is null)
            {
                var wait = Frames * FrameSeconds - now;
                if (wait > 0) Rest(TimeSpan.FromSeconds(wait));
                now = clock.Elapsed.TotalSeconds;
            }
            else if (_backgroundPaused)
            {
                var wait = BackgroundFrameSeconds - (now - last);
                if (wait > 0) Rest(TimeSpan.FromSeconds(wait));
                now = clock.Elapsed.TotalSeconds;
            }
            dt = Math.Clamp(now - last, 0, LongestStep);
            last = now;
        }
        // A screenshot taken after the run shows the last frame exactly, idle motion included.
        if (_behind) Show(draw, clock.Elapsed.TotalSeconds);
    }

    private void Show(DrawList draw, double at)
    {
        backend!.Present(draw);
        _shown.Keep(draw, runtime.ScreenSize);
        _lastShown = at;
        _behind = false;
        Presented++;
    }

    private void ApplyPause()
    {
        while (_reported.TryDequeue(out var paused))
        {
            _reportedPaused = paused;
            Follow();
        }
        var background = backend?.IsInBackground ?? false;
        if (background == _backgroundPaused) return;
        _backgroundPaused = background;
        Follow();
    }

    private void Follow()
    {
        var paused = _reportedPaused || _backgroundPaused;
        if (paused == runtime.IsPaused) return;
        Log.Info(paused ? "Paused" : "Resumed");
        runtime.SetPaused(paused);
    }
}
