using System.Collections;
using System.Globalization;
using Wrenmark.Engine;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;

namespace Wrenmark.Game;

/// <summary>
/// A time-limited promotional action: asks the server for the running one whenever the server's time
/// arrives and counts down to its end, both as UTC instants, hiding the action's button when it is over.
/// </summary>
public sealed class ActionController : Component
{

    /// <summary>The last one woken; a destroyed one counts as absent.</summary>
    public static ActionController? Instance => CurrentSingle<ActionController>();

    /// <summary>The action last received; the timer window shows its title and description.</summary>
    public ActionInfo? ActionInfo;

    public GameObject? ActionButton;
    public Text? TimeLeft;

    public bool timerRefresh;

    private DateTime _startDate;
    private DateTime _endDate;
    private DateTime _serverDateTime;
    private long _serverTimeAt;

    /// <summary>The server's clock now: its last time plus what this clock has counted since it came.</summary>
    private DateTime ServerNow => _serverDateTime + Runtime.Current.Clock.GetElapsedTime(_serverTimeAt);

    public DateTime EndDate => _endDate;

    protected override void Awake() => ClaimSingle<ActionController>();

    protected override void Start()
    {
        if (Exists(TimeLeft)) CountdownFit.On(TimeLeft!);
    }

    public void SetCurrentDateTime(DateTime dateTime)
    {
        _serverDateTime = dateTime;
        _serverTimeAt = Runtime.Current.Clock.GetTimestamp();
        ServerManager.Instance?.GetAction(OnAction);
    }

    public void OnAction(string action)
    {
        if (!ServerManager.TryParse(action, ServerJson.Wire.ActionInfo, out var info)) return;
        ActionInfo = info;
        if (!TryReadSeconds(info.action?.start_time, out var start) || !TryReadSeconds(info.action?.end_time, out var end))
        {
            // Without a running action the reply carries no times; only its count matters then.
            if (ReadsAsZero(info.count)) HideButton();
            else Log.Warning("Action reply without readable start and end times");
            return;
        }
        _startDate = start;
        _endDate = end;
        if (!int.TryParse(info.count, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
        {
            Log.Warning("Action reply whose count is not a number");
            return;
        }
        if (count == 0)
        {
            HideButton();
            return;
        }
        Log.Info("onaction AC");
        if (timerRefresh) return;
        Log.Info("count down AC");
        timerRefresh = true;
        // An action may start while the game runs, after an earlier reply hid the button.
        if (Exists(ActionButton)) ActionButton!.SetActive(true);
        StartCoroutine(CountDown());
    }

    private IEnumerator CountDown()
    {
        Log.Info("count down AC start");
        var left = _endDate - ServerNow;
        Log.Info("_serverDateTime is " + _serverDateTime.ToString("u", CultureInfo.InvariantCulture));
        Log.Info("_endDate is " + _endDate.ToString("u", CultureInfo.InvariantCulture));
        Log.Info("time span seconds is " + left.TotalSeconds.ToString(CultureInfo.InvariantCulture));
        while (left > TimeSpan.FromSeconds(1))
        {
            left = _endDate - ServerNow;
            if (Exists(TimeLeft)) TimeLeft!.Value = BonusController.Format(Deadline.Shown(left));
            yield return new WaitForSeconds(Deadline.ToNextSecond(left));
        }
        HideButton();
        // A later action in the same session gets its own countdown.
        timerRefresh = false;
    }

    private void HideButton()
    {
        if (Exists(ActionButton)) ActionButton!.SetActive(false);
    }

    private static bool ReadsAsZero(string? count) =>
        int.TryParse(count, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n == 0;

    /// <summary>Decimal seconds since 1970-01-01 UTC, fractions allowed.</summary>
    internal static bool TryReadSeconds(string? text, out DateTime instant)
    {
        instant = default;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)) return false;
        if (double.IsNaN(seconds) || seconds < 0 || seconds > 253_402_300_799) return false;
        instant = DateTime.UnixEpoch.AddSeconds(seconds);
        return true;
    }
}
