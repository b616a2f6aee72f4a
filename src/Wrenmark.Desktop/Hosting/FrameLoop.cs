using System.Diagnostics;
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;

namespace Wrenmark.Desktop.Hosting;

/// <summary>
/// Runs frames in real time until the window closes, a stop is asked for, or the frame or second
/// limit is reached. Without a backend it paces itself at 60 frames a second and draws nothing.
/// </summary>
internal sealed class FrameLoop(Runtime runtime, IHostBackend? backend, Vector2 headlessSize)
{
    private const double FrameSeconds = 1.0 / 60;
    // A stall (a dragged window, a debugger) must not hand the game one huge step.
    private const double LongestStep = 0.25;

    private volatile bool _stop;

    public int Frames { get; private set; }

    /// <summary>Raised once the first frame has been shown.</summary>
    public event Action? FirstFrame;

    public void RequestStop() => _stop = true;

    public void Run(int? maxFrames, double? maxSeconds)
    {
        var draw = new DrawList();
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

            runtime.Step((float)dt, draw);
            backend?.Present(draw);
            Frames++;
            if (Frames == 1) FirstFrame?.Invoke();

            var now = clock.Elapsed.TotalSeconds;
            if (maxFrames is { } f && Frames >= f) break;
            if (maxSeconds is { } s && now >= s) break;
            if (backend is null)
            {
                var wait = Frames * FrameSeconds - now;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                now = clock.Elapsed.TotalSeconds;
            }
            dt = Math.Clamp(now - last, 0, LongestStep);
            last = now;
        }
    }
}
