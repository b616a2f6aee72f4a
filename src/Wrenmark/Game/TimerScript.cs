using Wrenmark.Engine;
using Wrenmark.Engine.Http;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;

namespace Wrenmark.Game;

/// <summary>Counts the server's time-to value down to zero on the runtime's clock, then hides the game manager's timer display.</summary>
public sealed class TimerScript : Component
{
    /// <summary>Seconds left; counts from this until the server's value arrives.</summary>
    public float totalTime = 100000;

    public Text? TimerCounter;

    private Deadline _end;

    protected override void Start()
    {
        _end = Deadline.In(TimeSpan.FromSeconds(totalTime));
        if (Exists(TimerCounter)) CountdownFit.On(TimerCounter!);
        ServerManager.Instance?.GetTime(OnResponse);
    }

    public void OnResponse(WebRequest response)
    {
        if (ServerManager.IsError(response))
        {
            Log.Info(response.Url + "; " + (response.Error ?? "") + "; error");
            return;
        }
        Log.Info("Succcess script");
        Log.Info(response.Text ?? "");
        if (!ServerManager.TryParse(response.Text, ServerJson.Wire.TimeItem, out var item)) return;
        totalTime = item.time;
        _end = Deadline.In(TimeSpan.FromSeconds(item.time));
    }

    protected override void Update()
    {
        // From the clock, not frame by frame: the frames' own times are capped and slow when the window is still.
        totalTime = (float)_end.Left.TotalSeconds;
        if (totalTime > 0)
        {
            UpdateLevelTimer(totalTime);
            return;
        }
        var timer = GameManager.Instance?.timer;
        if (Exists(timer)) timer!.SetActive(false);
    }

    private long _shownSecond = -1;

    public void UpdateLevelTimer(float totalSeconds)
    {
        if (!Exists(TimerCounter)) return;
        // The text changes once a second; formatting it every frame would make a string a frame. Whole seconds
        // rounded up, as the gift and the action show theirs, so countdowns to one moment read alike.
        var shown = (long)Deadline.Shown(TimeSpan.FromSeconds(totalSeconds)).TotalSeconds;
        if (shown == _shownSecond && TimerCounter!.Value.Length > 0) return;
        _shownSecond = shown;
        TimerCounter!.Value = Format(shown);
    }

    /// <summary>The language's countdown form ("01h 02m 05s"), as the gift and the action show theirs; whole days are not shown.</summary>
    public static string Format(float totalSeconds) => Formats.Countdown(TimeSpan.FromMilliseconds(Math.Round(totalSeconds * 1000.0)));
}
