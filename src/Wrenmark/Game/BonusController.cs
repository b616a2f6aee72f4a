using System.Collections;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Game;

/// <summary>
/// The daily gift: while none is available, counts down to the server's next gift day (UTC midnight,
/// the boundary the server uses); when one is, shows the get-bonus object, and the gift button takes it.
/// </summary>
public sealed class BonusController : Component
{

    /// <summary>The last one started; a destroyed one counts as absent.</summary>
    public static BonusController? Instance => CurrentSingle<BonusController>();

    public Text? TimeLeft;

    /// <summary>The server time received last, as a UTC instant.</summary>
    public DateTime CurrentDateTime;

    public GameObject? GetBonusTextObject;
    public Button? GiftButton;

    private DateTime _nextBonus;
    private bool _timeGetted;

    /// <summary>Seconds after the count ends before the player record is asked for again.</summary>
    public const float RefreshDelaySeconds = 1.3f;

    public DateTime NextBonus => _nextBonus;

    protected override void Start()
    {
        ClaimSingle<BonusController>();
        GiftButton?.OnClick.AddListener(GetBonus);
        if (Exists(TimeLeft)) CountdownFit.On(TimeLeft!);
    }

    public void GetBonus()
    {
        if (ServerManager.Instance is { } sm && sm.CurrentPlayer.player?.bonusAvaible == true)
            sm.GetBonus(ResetCurrentDateTime);
    }

    public void SetCurrentDateTme(DateTime dateTime)
    {
        if (_timeGetted) return;
        _timeGetted = true;
        if (ServerManager.Instance?.CurrentPlayer.player?.bonusAvaible == true)
        {
            ShowGiftReady(true);
            return;
        }
        CurrentDateTime = dateTime;
        _nextBonus = dateTime.Date.AddDays(1);
        StartCoroutine(CountDown());
    }

    public void ResetCurrentDateTime()
    {
        _timeGetted = false;
        ShowGiftReady(false);
    }

    private IEnumerator CountDown()
    {
        // Counted from the clock since the server's time came, so the gift is due when the server says.
        var deadline = Deadline.In(_nextBonus - CurrentDateTime);
        var left = deadline.Left;
        // The test sees the value of the previous pass, so the last text shown is 0h 0m 1s.
        while (left > TimeSpan.FromSeconds(1))
        {
            left = deadline.Left;
            if (Exists(TimeLeft)) TimeLeft!.Value = Format(Deadline.Shown(left));
            yield return new WaitForSeconds(Deadline.ToNextSecond(left));
        }
        yield return new WaitForSeconds(RefreshDelaySeconds);
        var done = false;
        if (ServerManager.Instance is { } sm)
        {
            sm.GetUserInfo(_ => done = true, ServerManager.UserInfoUpdateType.JustRefresh);
            yield return new WaitUntil(() => done);
        }
        ShowGiftReady(true);
    }

    private void ShowGiftReady(bool ready)
    {
        if (Exists(GetBonusTextObject)) GetBonusTextObject!.SetActive(ready);
        if (Exists(TimeLeft)) TimeLeft!.GameObject.SetActive(!ready);
    }

    /// <summary>The language's countdown form ("00h 00m 02s"); whole days are not shown.</summary>
    public static string Format(TimeSpan left) => Formats.Countdown(left);
}
