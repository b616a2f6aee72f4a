using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Text;

namespace Wrenmark.RaylibHost;

/// <summary>
/// A real window showing the frames of a run that has none (a headless test), at a pace a person can
/// follow. The window has a thread of its own, since its GL context belongs to the thread that opened
/// it; <see cref="Show"/> hands a frame over, returns once it is on screen and its time has passed, and
/// the caller does not touch the frame meanwhile. Closing the window ends the showing, not the run.
/// </summary>
public sealed class WatchWindow : IDisposable
{
    private readonly WindowFonts _fonts;
    private readonly double _speed;
    private readonly object _turn = new();
    private readonly SemaphoreSlim _handed = new(0);
    private readonly SemaphoreSlim _shown = new(0);
    private readonly Thread _thread;
    private volatile bool _closed;
    private DrawList? _draw;
    private Vector2 _size;
    private string _title = "";

    /// <param name="speed">1 shows each frame for its own length; 2 twice as fast, 0.5 at half speed.</param>
    public WatchWindow(WindowFonts fonts, double speed)
    {
        if (!(speed > 0) || double.IsInfinity(speed)) throw new ArgumentOutOfRangeException(nameof(speed), speed, "The speed must be a positive number.");
        if (!DisplayCheck.HasDisplay()) throw new WindowError("No display to watch on; run under a desktop session or xvfb-run.");
        _fonts = fonts;
        _speed = speed;
        _thread = new Thread(Run) { IsBackground = true, Name = "Watch window" };
        // The window's thread must not carry the starting test's runtime: opening the window installs its font metrics on the current one.
        using (ExecutionContext.SuppressFlow()) _thread.Start();
    }

    /// <summary>Why the window stopped showing, when it failed.</summary>
    public Exception? Failure { get; private set; }

    public bool IsClosed => _closed;

    /// <summary>Shows the frame at its size in window pixels for <paramref name="seconds"/> at the window's speed.</summary>
    public void Show(DrawList draw, Vector2 size, float seconds, string title)
    {
        if (_closed) return;
        var clock = Stopwatch.StartNew();
        lock (_turn)
        {
            if (_closed) return;
            (_draw, _size, _title) = (draw, size, title);
            _handed.Release();
            // The window's thread may end meanwhile; a frame it never took is not waited for.
            while (!_shown.Wait(100))
                if (!_thread.IsAlive) return;
        }
        // A frame the window failed on or was closed at is not waited out.
        if (_closed) return;
        var rest = seconds / _speed - clock.Elapsed.TotalSeconds;
        if (rest > 0) Thread.Sleep(TimeSpan.FromSeconds(rest));
    }

    private void Run()
    {
        RaylibBackend? window = null;
        var title = "";
        try
        {
            while (!_closed)
            {
                if (!_handed.Wait(50))
                {
                    // Between frames the window still takes its events, so the desktop does not think it hung.
                    window?.SkipPresent();
                    if (window?.CloseRequested == true) _closed = true;
                    continue;
                }
                try
                {
                    var (width, height) = ((int)_size.X, (int)_size.Y);
                    if (window is null)
                    {
                        var before = FontMetrics.Current;
                        window = new RaylibBackend(width, height, _title, _fonts);
                        FontMetrics.Current = before;
                        title = _title;
                    }
                    if (window.WindowSize != _size) Raylib.SetWindowSize(width, height);
                    if (title != _title) Raylib.SetWindowTitle(title = _title);
                    window.Present(_draw!);
                    if (window.CloseRequested) _closed = true;
                }
                catch (Exception e)
                {
                    Failure = e;
                    _closed = true;
                }
                finally
                {
                    _draw = null;
                    _shown.Release();
                }
            }
        }
        finally
        {
            window?.Dispose();
        }
    }

    public void Dispose()
    {
        _closed = true;
        _thread.Join();
    }
}
