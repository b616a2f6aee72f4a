using System.Numerics;
using Wrenmark.Engine.Audio;

namespace Wrenmark.Engine.Hosting;

/// <summary>
/// Runs frames without a window: fixed frame time, scripted input, the same draw pass as a window
/// (so layout and drawing code run), nothing shown. Tests and CI drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    private readonly Action<TimeSpan>? _advanceClock;

    /// <param name="advanceClock">Moves a fake clock along with each frame; null when the clock is real.</param>
    public HeadlessHost(Runtime runtime, float frameSeconds = 1f / 60f, Action<TimeSpan>? advanceClock = null)
    {
        Runtime = runtime;
        FrameSeconds = frameSeconds;
        _advanceClock = advanceClock;
        Audio = new AudioRecorder(runtime);
        runtime.Audio.Output = Audio;
    }

    /// <summary>The sounds and music the game asked for, and when; nothing is heard.</summary>
    public AudioRecorder Audio { get; }

    public Runtime Runtime { get; }
    public float FrameSeconds { get; set; }
    public DrawList Draw { get; } = new();
    public InputState Input => Runtime.Input;

    /// <summary>Limit for waiting on off-thread work such as HTTP replies, in real time.</summary>
    public TimeSpan SettleLimit { get; set; } = TimeSpan.FromSeconds(30);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) StepFrame(FrameSeconds);
    }

    /// <summary>
    /// Called after every frame of every headless host with the host and the frame's length (0 for a
    /// settling frame): a test run that is to be watched shows the frames in a real window.
    /// </summary>
    public static Action<HeadlessHost, float>? Watcher { get; set; }

    /// <summary>Stands in for a window's screen capture; without one, a requested capture is not written.</summary>
    public Func<string, bool>? Capture { get; set; }

    public void StepFrame(float seconds)
    {
        if (seconds > 0) _advanceClock?.Invoke(TimeSpan.FromSeconds(seconds));
        Runtime.Step(seconds, Draw);
        Watcher?.Invoke(this, seconds);
        if (Runtime.TakeScreenshotRequest() is { } shot) Capture?.Invoke(shot);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of frame time have passed.</summary>
    public void RunSeconds(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameSeconds - 1e-6);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps frames until the condition holds; false when it did not within the frame limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Settle();
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Waits (in real time, without moving the clock) for off-thread work to finish and steps
    /// zero-length frames until its results have been handed to the game.
    /// </summary>
    public void Settle()
    {
        for (var round = 0; round < 1000; round++)
        {
            if (!Runtime.Work.WaitIdle(SettleLimit)) throw new TimeoutException("Off-thread work did not finish in time.");
            Runtime.Step(0, Draw);
            Watcher?.Invoke(this, 0);
            if (Runtime.Work.Count == 0 && Runtime.MainThread.Count == 0) return;
        }
    }

    /// <summary>Presses and releases at a window pixel over two frames.</summary>
    public void Click(Vector2 windowPixel)
    {
        Input.SetPointer(windowPixel, true);
        Step();
        Input.SetPointer(windowPixel, false);
        Step();
    }

    public void PressKey(Key key)
    {
        Input.KeyDown(key);
        Step();
        Input.KeyUp(key);
    }

    public void Type(string text)
    {
        Input.Type(text);
        Step();
    }

    /// <summary>Drops files onto the window, as a file manager's drag does.</summary>
    public void DropFiles(params string[] paths)
    {
        foreach (var path in paths) Input.Drop(path);
        Step();
    }
}
