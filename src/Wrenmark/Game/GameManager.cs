using System.Collections;
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;
using static Wrenmark.Api.ServerManager;

namespace Wrenmark.Game;

/// <summary>
/// Coordinator of the running game: authorises at start, holds the balances and chicken types,
/// refreshes player and field every <see cref="RefreshTime"/> seconds, keeps token and device id.
/// Parts that arrive later (field, chat, settings) plug in through the partial hooks at the end.
/// </summary>
public sealed partial class GameManager : Component
{
    public const string UserTokenKey = "user_token";
    public const string DeviceIdKey = "deviceId";
    public const string UserMailKey = "user_mail";
    public const string FreeKey = "us_free";
    public const string RateUsKey = "RateUs";

    /// <summary>Salt of the device identifier, so the raw machine id never leaves the machine.</summary>
    private const string DeviceSalt = "wrenmark.device.v1";


    /// <summary>The first live game manager; a destroyed one counts as absent.</summary>
    public static GameManager? Instance => CurrentSingle<GameManager>();

    public static readonly StaticEvent<int> OnCoinsCountChages = new();
    public static readonly StaticEvent<int> OnEggsCountChanges = new();
    public static readonly StaticEvent<List<ChickenTypeResponse>> OnChickenTypesAwailable = new();

    public int RefreshTime = 20;

    /// <summary>The shortest refresh period, whatever <see cref="RefreshTime"/> says: 0 would ask twice every frame.</summary>
    public const int MinRefreshSeconds = 5;
    public int Eggs;
    public int Coins;

    /// <summary>How many of <see cref="Coins"/> a payout may take, as the server last said; null while it has not said.</summary>
    public long? WithdrawableCoins;
    public string? Avatar;

    /// <summary>The avatar picture on the main screen.</summary>
    public GameObject? AvatarTextureTest;

    /// <summary>The server countdown display.</summary>
    public GameObject? timer;

    public bool timerWasRefreshed;

    /// <summary>The ad mediation on the same scene object.</summary>
    public AdsManager? AdsManager;

    /// <summary>Set by the scene from the command line (--device-id); wins over the platform's identifier.</summary>
    public string? DeviceIdOverride;

    private List<ChickenTypeResponse>? _chickenTypeResponses;
    private string? _deviceId;
    private bool _subscribed;

    public List<ChickenTypeResponse>? ChickenTypeResponses
    {
        get => _chickenTypeResponses;
        set
        {
            _chickenTypeResponses = value;
            if (value is not null) OnChickenTypesAwailable.Raise(value);
        }
    }

    /// <summary>This machine and user's identifier, hashed with the game's salt; read once.</summary>
    public string DeviceId
    {
        get
        {
            if (string.IsNullOrEmpty(_deviceId))
                _deviceId = !string.IsNullOrEmpty(DeviceIdOverride) ? DeviceIdOverride : DeviceIdentity.GetDeviceId(DataPaths.DataDir, DeviceSalt);
            return _deviceId;
        }
    }

    protected override void Awake()
    {
        // A changed device forgets the token saved for the previous one.
        if (PlayerPrefs.GetString(DeviceIdKey, "") != DeviceId)
        {
            PlayerPrefs.SetString(DeviceIdKey, DeviceId);
            PlayerPrefs.DeleteKey(UserTokenKey);
        }
        if (Instance is not null) return;
        ClaimSingle<GameManager>();
        TakeAdsManager();

        ServerManager.OnUserSignedIn.Add(OnUserSignedIn);
        ServerManager.OnUserSignedUp.Add(OnUserSignedUp);
        ServerManager.OnUserGetFieldInfo.Add(OnUserGetFieldInfo);
        ServerManager.OnConnectionError.Add(OnNoInternetConnection);
        ServerManager.OnIncognitoTrue.Add(OnIncognitoTrue);
        ServerManager.OnIncognitoExpired.Add(OnIncognitoExpired);
        _subscribed = true;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        if (PlayerPrefs.HasKey(UserTokenKey)) OnIncognitoExpired();
        else TryAuthorizeByDeviceId();
        ServerManager.Instance?.GetChickenTypes(null);
        CreatePlayerSettings();
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        ServerManager.OnUserSignedIn.Remove(OnUserSignedIn);
        ServerManager.OnUserSignedUp.Remove(OnUserSignedUp);
        ServerManager.OnUserGetFieldInfo.Remove(OnUserGetFieldInfo);
        ServerManager.OnConnectionError.Remove(OnNoInternetConnection);
        ServerManager.OnIncognitoTrue.Remove(OnIncognitoTrue);
        ServerManager.OnIncognitoExpired.Remove(OnIncognitoExpired);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || Instance != this) return;
        if (!string.IsNullOrEmpty(GetUserSavedToken())) UpdateAllInfo();
    }

    public void TryAuthorizeByDeviceId() => ServerManager.Instance?.TryLoginByDeviceId(DeviceId, null);

    // ---- tokens and settings ----

    public void SaveUserToken(string token) => PlayerPrefs.SetString(UserTokenKey, token);

    public void RemoveUserToken() => PlayerPrefs.DeleteKey(UserTokenKey);

    /// <summary>The saved token when non-empty, else the current player's, else the (empty) saved value.</summary>
    public string GetUserSavedToken() => SavedTokenOr(ServerManager.Instance?.CurrentPlayer?.token);

    internal static string SavedToken() => PlayerPrefs.GetString(UserTokenKey, "");

    internal static string SavedTokenOr(string? current)
    {
        var saved = SavedToken();
        if (!string.IsNullOrEmpty(saved)) return saved;
        return !string.IsNullOrEmpty(current) ? current : saved;
    }

    public void ReloadScene() => Runtime.Current.Scenes.LoadScene(0);

    public void RemoveUserTokenAndReloadScene()
    {
        RemoveUserToken();
        // The chat signed in with that token; the next player on this machine must not inherit it.
        Chat_Manager.instance?.EndSession();
        ReloadScene();
    }

    public void ResetPrefs() => PlayerPrefs.DeleteAll();

    public bool IsRateUsShowed() => PlayerPrefs.GetInt(RateUsKey, 0) != 0;

    public static string GetDepositType(DepositTypes type) => type.ToWire();

    public void ShowVideo() => ShowRewardedVideo();

    // ---- balances, chicken types, avatar ----

    /// <summary>Every call raises <see cref="OnCoinsCountChages"/>, even with the same value.</summary>
    public void SetCoinsCountTo(int newValue)
    {
        Coins = newValue;
        if (OnCoinsCountChages.HasSubscribers) OnCoinsCountChages.Raise(newValue);
    }

    public void SetEggsCountTo(int newValue)
    {
        Eggs = newValue;
        if (OnEggsCountChanges.HasSubscribers) OnEggsCountChanges.Raise(newValue);
    }

    public void UpdatePlayerInfo(Player player)
    {
        Log.Info("-=-=-=-=-=-==--=-=-=-=-=-=-=-==-=--==-=-=-=-=-=--=-==-=-=-=-=-=--=-==-=--=-==-");
        // Before the coins, so whoever the coin event tells reads the two together.
        WithdrawableCoins = player.withdrawable_coins;
        SetCoinsCountTo(player.balance_coins);
        SetEggsCountTo(player.balance_eggs);
        Log.Info("player.avatar");
        if (player.avatar is not null)
        {
            Log.Info("player.avatar= " + player.avatar);
            Log.Info(player.avatar);
            SetAvatar(player.avatar);
        }
        Log.Info("Balance was updated");
    }

    public void SetAvatar(string url)
    {
        Avatar = url;
        ServerManager.Instance?.GetAvatarURL(url);
    }

    public void SetAvatarTexuture(Texture2D? t)
    {
        if (t is null) return;
        SetSprite(AvatarTextureTest, SpriteOf(t));
        var pic = GameObject.Find("PopUpCanvas/PopUpsHolder/ProfilePopUp(Clone)/Body/ProfilePic");
        var label = GameObject.Find("PopUpCanvas/PopUpsHolder/ProfilePopUp(Clone)/Body/ChangeAvatarButton/text");
        // The profile steps apply only while that window is open.
        if (pic is null || label is null || !pic.ActiveInHierarchy) return;
        SetSprite(pic, SpriteOf(t));
        if (label.GetComponent<Text>() is { } text) text.Value = Localization.Tr("ChangeProfilePic");
    }

    private static Sprite SpriteOf(Texture2D t) =>
        Sprite.Create(t, new RectF(0, 0, t.Width, t.Height), new Vector2(0.5f, 0.5f), 100f);

    private static void SetSprite(GameObject? target, Sprite sprite)
    {
        if (Exists(target) && target!.GetComponent<Image>() is { } image) image.Sprite = sprite;
    }

    public void SetChickenTypes(ListOfChickenTypes types) => ChickenTypeResponses = types.items;

    // ---- refresh ----

    /// <summary>Re-reads player record and field, when there is a player with a token.</summary>
    /// <param name="credit">A gain the player record brings, shown once it is in.</param>
    public void UpdateAllInfo(Credit? credit = null)
    {
        var sm = ServerManager.Instance;
        if (sm?.CurrentPlayer is null || string.IsNullOrEmpty(sm.CurrentPlayer.token)) return;
        ReadCredit(credit);
        sm.GetFieldInfo(null);
    }

    /// <summary>Re-reads the player record; <paramref name="credit"/>, when given, shows what it gained.</summary>
    public void ReadCredit(Credit? credit)
    {
        var sm = ServerManager.Instance;
        if (sm?.CurrentPlayer is null || string.IsNullOrEmpty(sm.CurrentPlayer.token)) return;
        sm.GetUserInfo(credit is null ? null : r =>
        {
            if (!ServerManager.IsError(r)) credit.Announce();
        }, UserInfoUpdateType.JustRefresh);
    }

    private void StartRefreshLoopOnce()
    {
        if (timerWasRefreshed) return;
        timerWasRefreshed = true;
        StartCoroutine(RefreshLoop());
    }

    private IEnumerator RefreshLoop()
    {
        while (true)
        {
            yield return new WaitForSeconds(Math.Max(RefreshTime, MinRefreshSeconds));
            UpdateAllInfo();
        }
    }

    // ---- handlers of the server client's events ----

    private void OnUserSignedIn(SignInResponse response)
    {
        Log.Info("Sign In complete!");
        ServerManager.Instance?.GetFieldInfo(null);
        var email = response.player?.email ?? "";
        var free = response.player?.isFreeVersion == true ? "True" : "False";
        Log.Info("resp email is " + email);
        Log.Info("resp free is " + free);
        PlayerPrefs.SetString(UserMailKey, email);
        PlayerPrefs.SetString(FreeKey, free);
        LaunchChat();
        StartRefreshLoopOnce();
        HideDarkBackground();
    }

    private void OnUserSignedUp(SignInResponse response)
    {
        Log.Info("Sign Up complete!");
        ServerManager.Instance?.GetFieldInfo(null);
        PlayerPrefs.SetString(UserMailKey, response.player?.email ?? "");
        LaunchChat();
        StartRefreshLoopOnce();
        HideDarkBackground();
    }

    private void OnIncognitoTrue()
    {
        ServerManager.Instance?.GetFieldInfo(null);
        StartRefreshLoopOnce();
        HideDarkBackground();
    }

    private void OnIncognitoExpired()
    {
        if (PlayerPrefs.HasKey(UserTokenKey))
        {
            Log.Info("User already logged in!");
            ServerManager.Instance?.GetUserInfo(null, UserInfoUpdateType.ByToken);
            return;
        }
        Log.Info("eta strochka");
        PopUpManager.Instance?.ShowPopUp(PopUpType.SignInUp, null);
    }

    private void OnUserGetFieldInfo(List<CellInfo> cells) => InitFieldCells(cells);

    private void OnNoInternetConnection(string errorMessage) => PopUpManager.Instance?.ShowPopUp(PopUpType.NoInternet, null);

    /// <summary>
    /// The start-up dimming goes once authorised, but never from under a window still open (the
    /// registration window, say): that window's own hide takes it away.
    /// </summary>
    private static void HideDarkBackground() => PopUpManager.Instance?.TurnDarkBGOffWhenNoneActive();

    // ---- hooks for the parts that arrive with their own files (field, chat, settings), and the ads ----

    /// <summary>Hands a field reply to the field (<c>Field.InitCells</c>).</summary>
    partial void InitFieldCells(List<CellInfo> cells);

    /// <summary>Shows the chat button and launches the chat of a signed-in account.</summary>
    private static void LaunchChat()
    {
        if (Chat_Manager.instance is not { } chat) return;
        chat.ShowChatButton();
        chat.LaunchChat();
    }

    /// <summary>Creates <c>PlayerSettings</c>, which applies the saved or system language.</summary>
    partial void CreatePlayerSettings();

    private void TakeAdsManager() => AdsManager = GetComponent<AdsManager>();

    private static void ShowRewardedVideo() => AdmobController.instance?.ShowRewardBasedVideo();
}
