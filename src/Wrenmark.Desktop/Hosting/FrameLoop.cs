using System.Collections.Concurrent;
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
/// the background is drawn only a few times a second. A window left still (no input, no reply, no
/// tween, nothing new drawn) keeps reading input every frame but steps the game only a few times a
/// second, until something happens again. With only idle motion running, the game is stepped only on
/// the frames drawn at its lower rate. Time is read from the runtime's clock.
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
    // This long without anything happening makes the window still.
    public const double StillAfterSeconds = 0.75;
    // Still, the game steps this often: often enough for a countdown of seconds and for timed waits.
    public const double StillStepSeconds = 1.0 / 10;
    // A change found by a still step (a countdown ticking over) is watched this long at the full rate,
    // to tell a one-off change from motion starting.
    private const double RecheckSeconds = 0.1;

    private readonly ShownFrame _shown = new();
    private double _lastShown = double.NegativeInfinity;
    private Vector2 _lastPointer;
    private bool _behind;
    private double _quietSince;
    // The last step changed the picture with nothing but idle motion: the next is due at its rate.
    private bool _idleMotion;
    private double _quietFor = StillAfterSeconds;

    /// <summary>Frames put on screen; a frame equal to the one shown is not drawn again.</summary>
    public int Presented { get; private set; }

    /// <summary>Frames in which the game was stepped; a still window skips most.</summary>
    public int Stepped { get; private set; }

    private volatile bool _stop;
    private readonly ConcurrentQueue<bool> _reported = new();
    private bool _reportedPaused;
    private bool _backgroundPaused;

    public int Frames { get; private set; }

    /// <summary>The last frame's draw list; after <see cref="Run"/> it is the one on screen.</summary>
    public DrawList Drawn { get; } = new();

    // Counted from here on, after start-up and its first replies have settled, even on a loaded machine.
    public const double SteadyAfterSeconds = 10;
    private bool _steady;
    private long _allocatedAtSteady;
    private int _steppedAtSteady;

    /// <summary>
    /// Bytes the frame thread allocated per stepped frame after the first <see cref="SteadyAfterSeconds"/>,
    /// if it ran that long; what the frames in between allocate counts too.
    /// </summary>
    public long? SteadyBytesPerFrame => _steady && Stepped > _steppedAtSteady
        ? (GC.GetAllocatedBytesForCurrentThread() - _allocatedAtSteady) / (Stepped - _steppedAtSteady) : null;

    private long _processAllocatedAtSteady;
    private double _steadyAt;

    /// <summary>
    /// Bytes allocated a minute after the first <see cref="SteadyAfterSeconds"/>, by the frame thread and by the
    /// whole process (the embedded server and the workers included), if it ran that long.
    /// </summary>
    public (long FrameThread, long Process)? SteadyBytesPerMinute
    {
        get
        {
            var minutes = (Elapsed() - _steadyAt) / 60;
            if (!_steady || minutes <= 0) return null;
            return ((long)((GC.GetAllocatedBytesForCurrentThread() - _allocatedAtSteady) / minutes),
                (long)((GC.GetTotalAllocatedBytes(precise: true) - _processAllocatedAtSteady) / minutes));
        }
    }

    /// <summary>How the loop rests between frames; a test hands in one that only counts, or moves a fake clock.</summary>
    public Action<TimeSpan> Rest { get; init; } = Thread.Sleep;

    /// <summary>Raised once the first frame has been shown.</summary>
    public event Action? FirstFrame;

    public void RequestStop() => _stop = true;

    /// <summary>From any thread; every change reaches the game, even a pause and resume between two frames.</summary>
    public void ReportPause(bool paused) => _reported.Enqueue(paused);

    public void Run(int? maxFrames, double? maxSeconds)
    {
        var draw = Drawn;
        _started = runtime.Clock.GetTimestamp();
        _frameStart = 0;
        double? lastStep = null;
        while (!_stop)
        {
            if (backend is not null)
            {
                if (backend.CloseRequested) break;
                runtime.ScreenSize = backend.WindowSize;
                backend.PollInput(runtime.Input);
            }
            else runtime.ScreenSize = headlessSize;
            var pauseChanged = ApplyPause();

            // Input and replies are read before the frame consumes them.
            var lively = pauseChanged || runtime.MainThread.Count > 0 || runtime.Input.Busy || runtime.Input.PointerPosition != _lastPointer
                || runtime.ScreenshotRequested || backend is not null && runtime.ScreenSize != _shown.Size;
            var at = Elapsed();
            if (lively) Quiet(at, StillAfterSeconds);
            var still = backend is not null && !_backgroundPaused && at - _quietSince >= _quietFor;
            // A step now would only move the idle motion, which is not drawn before its time: each step
            // is handed the time since the last, so the motion is where it would have been. Routines
            // that count frames keep every frame stepped.
            var idleWait = backend is not null && !_backgroundPaused && !lively && _idleMotion && at - _lastShown < IdleMotionSeconds
                && !runtime.Coroutines.AnyFrameStepped;
            if ((idleWait || still && at - lastStep < StillStepSeconds) && lastStep is { } previous
                && !runtime.Coroutines.TimedWaitEndsWithin(at - previous))
            {
                // Not yet time for a step, nor for a routine's timed wait to end; the input read above
                // ends the wait at once.
                backend!.SkipPresent();
                RestOut(FrameSeconds - (Elapsed() - _frameStart));
            }
            else
            {
                var dt = lastStep is { } before ? Math.Clamp(at - before, 0, LongestStep) : FrameSeconds;
                lastStep = at;
                Step(draw, (float)dt, at, still, lively);
            }
            Frames++;
            if (Frames == 1) FirstFrame?.Invoke();
            if (!_steady && Elapsed() >= SteadyAfterSeconds)
            {
                _steady = true;
                _allocatedAtSteady = GC.GetAllocatedBytesForCurrentThread();
                _processAllocatedAtSteady = GC.GetTotalAllocatedBytes(precise: true);
                _steadyAt = Elapsed();
                _steppedAtSteady = Stepped;
            }

            var now = Elapsed();
            if (maxFrames is { } f && Frames >= f) break;
            if (maxSeconds is { } s && now >= s) break;
            if (backend is null)
            {
                RestOut(Frames * FrameSeconds - now);
                now = Elapsed();
            }
            else if (_backgroundPaused)
            {
                RestOut(BackgroundFrameSeconds - (now - _frameStart));
                now = Elapsed();
            }
            _frameStart = now;
        }
        // A screenshot taken after the run shows the last frame exactly, idle motion included.
        if (_behind) Show(draw, Elapsed());
    }

    private long _started;
    // When this frame began, in seconds since the run started.
    private double _frameStart;

    private double Elapsed() => runtime.Clock.GetElapsedTime(_started).TotalSeconds;

    private void Step(DrawList draw, float dt, double at, bool still, bool lively)
    {
        _lastPointer = runtime.Input.PointerPosition;
        runtime.Step(dt, draw);
        Stepped++;
        var shot = runtime.TakeScreenshotRequest();
        if (backend is not null)
        {
            var changed = !_shown.Matches(draw, runtime.ScreenSize);
            var busy = shot is not null || runtime.Tweens.AnyBesidesLoops;
            if (busy) Quiet(at, StillAfterSeconds);
            // Motion keeps the frames at the full rate; a change found by a still step may be a one-off.
            else if (changed) Quiet(at, still ? RecheckSeconds : StillAfterSeconds);
            _idleMotion = changed && !busy && !lively;
            if (changed && (busy || lively || at - _lastShown >= IdleMotionSeconds)) Show(draw, at);
            else
            {
                _behind = changed;
                backend.SkipPresent();
                RestOut(FrameSeconds - (Elapsed() - _frameStart));
            }
        }
        if (shot is not null && backend?.SaveScreenshot(shot) != true)
            Log.Warning("The screen could not be captured: no window shows the game.");
    }

    private void Quiet(double at, double needed)
    {
        _quietSince = at;
        _quietFor = needed;
    }

    /// <summary>Runs in rests between frames, within them (the program's memory upkeep).</summary>
    public MemoryUpkeep? Upkeep { get; init; }

    private void RestOut(double seconds)
    {
        if (seconds <= 0) return;
        if (Upkeep is { } upkeep)
        {
            var before = Elapsed();
            upkeep.BetweenFrames(before, seconds);
            seconds -= Elapsed() - before;
            if (seconds <= 0) return;
        }
        Rest(TimeSpan.FromSeconds(seconds));
    }

    private void Show(DrawList draw, double at)
    {
        backend!.Present(draw);
        _shown.Keep(draw, runtime.ScreenSize);
        _lastShown = at;
        _behind = false;
        Presented++;
    }

    /// <summary>True when the game was paused or resumed.</summary>
    private bool ApplyPause()
    {
        var changed = false;
        while (_reported.TryDequeue(out var paused))
        {
            _reportedPaused = paused;
            changed |= Follow();
        }
        var background = backend?.IsInBackground ?? false;
        if (background == _backgroundPaused) return changed;
        _backgroundPaused = background;
        return Follow() | changed;
    }

    private bool Follow()
    {
        var paused = _reportedPaused || _backgroundPaused;
        if (paused == runtime.IsPaused) return false;
        Log.Info(paused ? "Paused" : "Resumed");
        runtime.SetPaused(paused);
        return true;
    }
}
