using System.Collections;
using System.Globalization;
using Wrenmark.Engine;
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Ads;

/// <summary>
/// The rewarded-ad window: one egg per bonus the server allows in a period, each starting a rewarded
/// video, and a countdown to the renewal. Which eggs are spent is remembered per player on this device.
/// </summary>
public sealed partial class WatchAdsPopUp : PopUpBase
{
    public List<Button> EggsButtons = [];
    public Text? AdsTimer;

    /// <summary>Says why the eggs are off while no video is ready and no countdown runs.</summary>
    public GameObject? NoVideo;

    /// <summary>The line that holds the countdown and <see cref="NoVideo"/>; shown only while one of them says something.</summary>
    public GameObject? Notes;

    public DateTime _adsTimeToRefresh;
    public Coroutine? timer;
    public int lastClickedId;
    public bool isAdsAvailable;
    public bool _isTimerFinished;

    /// <summary>Key of one egg's flag: the player's e-mail, "Ads_" and the egg's index.</summary>
    public static string EggKey(string? email, int eggId) => (email ?? "") + "Ads_" + eggId.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        ServerManager.OnUserSignedIn.Add(SetButtons);
        ServerManager.OnUserSignedUp.Add(SetButtons);
    }

    protected override void OnDestroy()
    {
        ServerManager.OnUserSignedIn.Remove(SetButtons);
        ServerManager.OnUserSignedUp.Remove(SetButtons);
    }

    public override void Show()
    {
        base.Show();
        timer = StartCoroutine(Countdown());
        SetButtons(null);
    }

    public override void Hide()
    {
        base.Hide();
        if (timer is not null) StopCoroutine(timer);
        timer = null;
    }

    public void Refresh() => SetButtons(null);

    public void OnEggClick(int eggId)
    {
        AdmobController.instance?.ShowRewardBasedVideo();
        lastClickedId = eggId;
    }

    public void OnAdsShowed() => SetEggStatusById(lastClickedId, false);

    public void SetEggStatusById(int eggId, bool enabled)
    {
        if (eggId < 0 || eggId >= EggsButtons.Count) return;
        SetLook(EggsButtons[eggId], enabled);
        PlayerPrefs.SetInt(EggKey(ServerManager.Instance?.CurrentPlayer?.player?.email, eggId), enabled ? 1 : 0);
    }

    /// <summary>Recomputes every egg; the argument is there so it can follow the sign-in events.</summary>
    public void SetButtons(SignInResponse? t)
    {
        if (!isAdsAvailable)
        {
            foreach (var button in EggsButtons) SetLook(button, false);
            return;
        }
        var player = ServerManager.Instance?.CurrentPlayer?.player;
        if (player is null) return;
        var count = player.ad_bonus_counter;
        _adsTimeToRefresh = player.GetAdTime();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Ads count = <color=red>{0}</color>", count));
        for (var i = 0; i < EggsButtons.Count; i++)
        {
            var key = EggKey(player.email, i);
            var enabled = count switch
            {
                0 => false,
                3 => true,
                _ => !PlayerPrefs.HasKey(key) || PlayerPrefs.GetInt(key, 0) == 1,
            };
            SetEggStatusById(i, enabled);
        }
    }

    protected override void Update()
    {
        var available = AdmobController.instance?.RewardedVideo.IsRewardedVideoAvailable() == true;
        if (available == isAdsAvailable) return;
        isAdsAvailable = available;
        SetButtons(null);
        ShowWhyNoVideo();
    }

    // A spent or unready egg fades as well as greying, so it reads as off at a glance.
    private static void SetLook(Button button, bool enabled)
    {
        UiKit.SetInteractable(button, enabled);
        foreach (var name in (string[])["Icon", "Badge"])
            if (button.GameObject.FindChild(name)?.GetComponent<Image>() is { } image) image.Color = image.Color.WithAlpha(enabled ? 1f : 0.45f);
    }

    private void ShowWhyNoVideo()
    {
        var counting = Exists(AdsTimer) && AdsTimer!.Value.Length > 0;
        var why = !isAdsAvailable && !counting;
        if (Exists(NoVideo)) NoVideo!.SetActive(why);
        if (Exists(Notes) && Notes!.ActiveSelf != (why || counting)) Notes.SetActive(why || counting);
    }

    private IEnumerator Countdown()
    {
        while (true)
        {
            var now = Time.Now;
            if (_adsTimeToRefresh > now)
            {
                _isTimerFinished = false;
                // Hours are dropped: the renewal never lies an hour away.
                if (Exists(AdsTimer)) AdsTimer!.Value = Localization.Tr("Ads.Refresh") + " " + Formats.MinutesCountdown(_adsTimeToRefresh - now);
            }
            else
            {
                if (Exists(AdsTimer)) AdsTimer!.Value = "";
                if (!_isTimerFinished)
                {
                    _isTimerFinished = true;
                    SetButtons(null);
                }
            }
            ShowWhyNoVideo();
            yield return new WaitForSeconds(1);
        }
    }
}
