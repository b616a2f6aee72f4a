using Wrenmark.Engine;
using Wrenmark.Engine.Http;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;

namespace Wrenmark.Game;

/// <summary>Counts the server's time-to value down to zero, then hides the game manager's timer display.</summary>
public sealed class TimerScript : Component
{
    /// <summary>Seconds left; counts from this until the server's value arrives.</summary>
    public float totalTime = 100000;

    public Text? TimerCounter;

    protected override void Start()
    {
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
        if (ServerManager.TryParse(response.Text, ServerJson.Wire.TimeItem, out var item)) totalTime = item.time;
    }

    protected override void Update()
    {
        totalTime -= Time.DeltaTime;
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
        // The text changes once a second; formatting it every frame would make a string a frame.
        var shown = (long)Math.Round(totalSeconds * 1000.0) / 1000;
        if (shown == _shownSecond && TimerCounter!.Value.Length > 0) return;
        _shownSecond = shown;
        TimerCounter!.Value = Format(totalSeconds);
    }

    /// <summary>The language's countdown form ("01h 02m 05s"), as the gift and the action show theirs; whole days are not shown.</summary>
    public static string Format(float totalSeconds) => Formats.Countdown(TimeSpan.FromMilliseconds(Math.Round(totalSeconds * 1000.0)));
}
