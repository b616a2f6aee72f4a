using System.Collections;
using System.Globalization;
using Wrenmark.Engine;
using Wrenmark.Engine.Http;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.Text;

namespace Wrenmark.Api;

// Money and reward requests: coins bought and withdrawn, the ad bonus, invited friends and promo codes,
// the server's countdown and clock, the daily gift and the running action.
public sealed partial class ServerManager
{
    public const string BONUS_RESET = "/api/setbonusAvaible";

    /// <summary>One watched video may be reported by several ad networks; only the first report within this time counts.</summary>
    public const float AdsCoolDownSeconds = 5f;

    /// <param name="payment_system">Wire text of the payment system ("test", "payeer", "perfect-money").</param>
    /// <param name="callback">Not used: the reply goes to <see cref="OnBuyCoinsResponse"/> only.</param>
    public void BuyCoins(int coins, string payment_system, Action<WebRequest>? callback)
    {
        var url = Url(USER_INFO + DEPOSIT);
        Request(WebRequest.Post(url, FormOf(("coins", Dec(coins)), ("payment_system", payment_system))), Bearer.Current, r =>
        {
            Log.Info(url);
            Resumable("buying coins", () => BuyCoins(coins, payment_system, callback), () => OnBuyCoinsResponse(r));
        });
    }

    /// <param name="payment_account">Sent as typed; the server judges it.</param>
    /// <param name="callback">Not used: the reply goes to <see cref="OnCashOutResponse"/> only.</param>
    public void CashOut(int coins, string payment_system, string payment_account, Action<WebRequest>? callback)
    {
        var url = Url(USER_INFO + CASH_OUT);
        var form = FormOf(("coins", Dec(coins)), ("payment_system", payment_system), ("payment_account", payment_account));
        Request(WebRequest.Post(url, form), Bearer.Current, r =>
        {
            Log.Info(url);
            OnCashOutResponse(r);
        });
    }

    /// <param name="callback">Not used: the reply goes to <see cref="OnAdsBonusResponse"/> only.</param>
    public void GetAdsBonus(Action<WebRequest>? callback)
    {
        if (adsCoolDown)
        {
            Log.Info("Ads on cooldown");
            return;
        }
        // The flag is up before the request leaves, so a second report of the same video sends nothing.
        StartCoroutine(AdsCoolDown());
        var url = Url(USER_INFO + ADS_BONUS);
        Request(WebRequest.Post(url, new Form()), Bearer.Current, r =>
        {
            Log.Info(url);
            OnAdsBonusResponse(r);
        });
    }

    private IEnumerator AdsCoolDown()
    {
        adsCoolDown = true;
        yield return new WaitForSeconds(AdsCoolDownSeconds);
        adsCoolDown = false;
    }

    public void GetInvitedFriends(Action<List<FriendResponse>>? callback)
    {
        Request(WebRequest.Get(Url(USER_INFO + INVITED_FRIENDS)), Bearer.Current, r => OnInvitedFriendsResponse(r, callback));
    }

    public void ActivatePromo(string promo)
    {
        var url = Url(USER_INFO + PROMO);
        Request(WebRequest.Post(url, FormOf(("promo_code", promo))), Bearer.Current, r =>
        {
            Log.Info(url);
            OnActivatePromoResponse(r);
        });
    }

    /// <summary>The server's countdown; the caller reads the finished request itself.</summary>
    public void GetTime(Action<WebRequest>? callback)
    {
        Log.Info("GetTime");
        Request(WebRequest.Get(Url(GET_TIME)), Bearer.None, r =>
        {
            Log.Error(r.Text ?? "");
            callback?.Invoke(r);
        });
    }

    /// <summary>Takes the daily gift; on success refreshes, lets the gift countdown reset, and re-reads the clock a frame later.</summary>
    public void GetBonus(Action? UpdateTime)
    {
        Request(WebRequest.Post(Url(GET_BONUS), new Form()), Bearer.Current, r =>
        {
            Log.Error(r.Text ?? "");
            if (!ReadsAsTrue(r.Text))
            {
                Log.Error("beda");
                return;
            }
            // Taken: the countdown that follows must not see the flag of the record from before the refresh.
            if (CurrentPlayer.player is { } player) player.bonusAvaible = false;
            GameSounds.Play(GameSounds.Reward);
            // The gift's coins come with the refresh; they fly from the gift to the counter.
            GameManager.Instance?.UpdateAllInfo(Credit.From(BonusController.Instance?.GiftButton?.GameObject));
            UpdateTime?.Invoke();
            StartCoroutine(ServerTimeNextFrame());
        });
    }

    private IEnumerator ServerTimeNextFrame()
    {
        yield return null;
        GetServerTime();
    }

    /// <summary>"true" in any letter case, blanks around it allowed; anything else is false.</summary>
    internal static bool ReadsAsTrue(string? body) =>
        bool.TryParse((body ?? "").Trim(), out var value) && value;

    /// <summary>The running action; <paramref name="OnAction"/> gets the body whatever the status.</summary>
    public void GetAction(Action<string>? OnAction)
    {
        Request(WebRequest.Get(Url(GET_ACTION)), Bearer.None, r => OnAction?.Invoke(r.Text ?? ""));
    }

    /// <summary>Lets the account of <see cref="BONUS_RESET_EMAIL"/> take today's gift again; the reply is not read.</summary>
    public void ResetBonus()
    {
        Request(WebRequest.Post(Url(BONUS_RESET), FormOf(("email", BONUS_RESET_EMAIL))), Bearer.Current, _ => { });
    }

    // ---- reply handlers ----

    public void OnBuyCoinsResponse(WebRequest response) => OnPaymentResponse(response, PaymentWatch.Purchase.Coins);

    public void OnCashOutResponse(WebRequest response)
    {
        RaiseIfNetworkError(response);
        if (AskedToRegister(response)) return;
        if (LoggedError(response)) return;
        Log.Info(Redacted(response.Text));
        if (!TryParse(response.Text, ServerJson.Wire.DepositResponse, out var deposit) || deposit.data is null)
        {
            // Whether the payout was taken is unknown: say so rather than nothing.
            Log.Error("Withdrawal reply without its outcome; the balance waits for the next refresh");
            Cloud("Cloud.Error", 2, GameSounds.Refuse);
            return;
        }
        switch (deposit.data.fail_reason)
        {
            case null or "":
                Cloud("Cloud.CashOutComplete", 10);
                GameManager.Instance?.UpdateAllInfo();
                break;
            case "BAD_DESTINATION":
                Cloud("Cloud.WalletError", 3, GameSounds.Refuse);
                break;
            // The coins that may leave were fewer than the window knew (spent or withdrawn meanwhile): the
            // player must hear why, not that something went wrong.
            case "INSUFFICIENT_FUNDS":
                Cloud(CashOutPopUp.NotWithdrawableTerm, CashOutPopUp.NotWithdrawableSeconds, GameSounds.Refuse);
                break;
            default:
                Cloud("Cloud.Error", 2, GameSounds.Refuse);
                break;
        }
    }

    public void OnAdsBonusResponse(WebRequest response)
    {
        if (!Usable(response, logUnauthorized: true)) return;
        Log.Info(Redacted(response.Text));
        if (!TryParse(response.Text, ServerJson.Wire.Player, out var player)) return;
        CurrentPlayer.player = player;
        Log.Info("UpdatePlayerInfo");
        var credit = Credit.From(WatchedEgg());
        GameManager.Instance?.UpdatePlayerInfo(player);
        StartCoroutine(AnnounceOnceTheAdIsClosed(credit));
        Cloud("Ads.Message", 2, GameSounds.Reward);
        if (PopUpManager.Instance?.GetPopUp(PopUpType.WatchAds) is { } window) RefreshWatchAds(window);
    }

    public void OnInvitedFriendsResponse(WebRequest response, Action<List<FriendResponse>>? callback)
    {
        RaiseIfNetworkError(response);
        if (LoggedError(response)) return;
        if (!TryParse(response.Text, ServerJson.Wire.ListFriendResponse, out var friends)) return;
        // A list of only empty entries is an empty list, which the window says so of.
        callback?.Invoke(WithoutNulls(friends, "the invited friends"));
    }

    public void OnActivatePromoResponse(WebRequest response)
    {
        RaiseIfNetworkError(response);
        switch (response.ResponseCode)
        {
            case 403:
                Cloud("Promo.403", 2, GameSounds.Refuse);
                return;
            case 404:
                Cloud("Promo.404", 2, GameSounds.Refuse);
                return;
        }
        if (LoggedError(response)) return;
        Cloud("Promo.Success", 2, GameSounds.Reward);
        // The reply says nothing of a bonus; a server that gives one shows it in the player record.
        GameManager.Instance?.ReadCredit(Credit.From(PopUpManager.Instance?.GetPopUp(PopUpType.Invite)?.Body));
    }

    /// <summary>The egg of the rewarded-ad window whose video earned the bonus, when the window is open.</summary>
    private static GameObject? WatchedEgg() =>
        PopUpManager.Instance?.GetPopUp(PopUpType.WatchAds) is WatchAdsPopUp { } ads && ads.IsActive()
            && ads.lastClickedId >= 0 && ads.lastClickedId < ads.EggsButtons.Count
            ? ads.EggsButtons[ads.lastClickedId].GameObject
            : null;

    /// <summary>The ad covers the whole window until the player closes it; the reward is shown after that.</summary>
    private static IEnumerator AnnounceOnceTheAdIsClosed(Credit credit)
    {
        while (AdOverlay.Playing is not null) yield return null;
        credit.Announce();
    }

    private static void Cloud(string term, int seconds, string? sound = null) =>
        PopUpManager.Instance?.ShowCloudMessage(Localization.Tr(term), seconds, sound);

    /// <summary>The rewarded-ad window marks the watched egg and recounts the rest.</summary>
    private static void RefreshWatchAds(PopUpBase window)
    {
        if (window is not WatchAdsPopUp ads) return;
        ads.OnAdsShowed();
        ads.Refresh();
    }

    /// <summary>Hands a server time to the gift countdown first, then to the action countdown.</summary>
    private static void SetControllersDateTime(DateTime serverTime)
    {
        BonusController.Instance?.SetCurrentDateTme(serverTime);
        ActionController.Instance?.SetCurrentDateTime(serverTime);
    }

    /// <summary>
    /// The server's "date" header as a UTC instant; null when it is missing, not a date, or on the last
    /// day a date can hold, which has no next day for the gift countdown to count to.
    /// </summary>
    internal static DateTime? ReadServerDate(string? header)
    {
        if (string.IsNullOrWhiteSpace(header)) return null;
        if (!DateTime.TryParse(header, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var utc))
            return null;
        return utc.Date < DateTime.MaxValue.Date ? DateTime.SpecifyKind(utc, DateTimeKind.Utc) : null;
    }
}
