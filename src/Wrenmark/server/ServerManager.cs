using Wrenmark.Engine;

namespace Wrenmark;

/// <summary>
/// The one component through which the game talks to the game server and the avatar server.
/// Operations live in partial files by subject (Account, Farm, ...); this file holds what they share:
/// settings, paths, events, the current player, the request routine and the reply classification.
/// </summary>
public sealed partial class ServerManager : Component
{
    public const string SIGN_IN = "api/auth/sign_in";
    public const string RESET_PASSWORD = "api/auth/forgot";
    public const string SIGN_UP = "api/auth/sign_up";
    public const string USER_INFO = "api/me";
    public const string USER_FIELD = "api/me/cells";
    public const string CHICKENS = "api/me/chickens";
    public const string FREE_CELL = "/free";
    public const string CHICKEN_TYPES = "/api/chickens";
    public const string HARVEST_EGGS = "/harvest";
    public const string CONVERT = "/convert";
    public const string DEPOSIT = "/deposit_coins";
    public const string CASH_OUT = "/withdraw_coins";
    public const string ADS_BONUS = "/take_ad_bonus";
    public const string INCOGNITO = "/api/auth/incognito";
    public const string INVITED_FRIENDS = "/subscribers";
    public const string PROMO = "/subscribe";
    public const string SEND_AVATAR = "player/save-avatar";
    public const string GET_TIME = "api/get-time-to";
    public const string GET_SERVERTIME = "api/get-time";
    public const string GET_BONUS = "/api/players/set-bonus-100";
    public const string GET_ACTION = "/api/get-action";

    /// <summary>Base URL of the game server, ending with "/"; paths are appended as plain text.</summary>
    public string SERVER_URL = "";

    /// <summary>Base URL of the avatar server, ending with "/".</summary>
    public string SERVER_URL_AVATAR = "";

    /// <summary>The fixed account that <c>ResetBonus</c> posts.</summary>
    public string BONUS_RESET_EMAIL = "";

    /// <summary>The account server's script address; read by the chat.</summary>
    public string ACCOUNT_SERVER_URL = "";

    public string GET_AVATAR => SERVER_URL_AVATAR + "m/avatars/";

    public GameObject? text3;
    public GameObject? text4;
    public GameObject? text5;
    public GameObject? text6;
    public GameObject? text7;

    /// <summary>The avatar image on the main screen.</summary>
    public GameObject? AvatarSM;

    /// <summary>The avatar's rim, shown when the player has an avatar.</summary>
    public GameObject? Obodok;

    /// <summary>The current sign-in record; never absent (an empty record before the first reply).</summary>
    public SignInResponse CurrentPlayer = EmptyRecord();

    public bool IsFreeVersion = true;
    public bool adsCoolDown;

    private static ServerManager? _instance;

    /// <summary>The first live server manager; a destroyed one counts as absent.</summary>
    public static ServerManager? Instance => Exists(_instance) ? _instance : null;

    public static readonly StaticEvent<SignInResponse> OnUserSignedIn = new();
    public static readonly StaticEvent<SignInResponse> OnUserSignedUp = new();
    public static readonly StaticEvent<List<CellInfo>> OnUserGetFieldInfo = new();
    public static readonly StaticEvent<ResetPasswordResponse> OnResetPassword = new();
    public static readonly StaticEvent<Engine.Media.Texture2D> OnAvatar = new();
    public static readonly StaticEvent OnIncognitoTrue = new();
    public static readonly StaticEvent OnIncognitoExpired = new();
    public static readonly StaticEvent<ChickenResponse> OnPlaceChicken = new();
    public static readonly StaticEvent<string> OnConnectionError = new();

    /// <summary>Which bearer token a request carries in its "authorization" header.</summary>
    internal enum Bearer
    {
        /// <summary>No header.</summary>
        None,
        /// <summary><see cref="CurrentPlayer"/>'s token.</summary>
        Current,
        /// <summary>The saved token, else the current one (<see cref="GameManager.GetUserSavedToken"/>).</summary>
        Saved,
    }

    protected override void Awake()
    {
        if (Instance is null) _instance = this;
    }

    internal static SignInResponse EmptyRecord() => new() { token = "", player = new Player() };

    // ---- hooks the avatar transfer and the countdowns fill in from their own partial files ----

    /// <summary>Downloads the picture of a player's avatar value (below <see cref="GET_AVATAR"/>).</summary>
    public void GetAvatarURL(string url) => DownloadAvatar(url);

    /// <summary>Implemented by the avatar transfer; without it an avatar is simply not fetched.</summary>
    partial void DownloadAvatar(string url);

    /// <summary>Hands a server time to the gift and action countdowns; implemented beside them.</summary>
    partial void SetControllersDateTime(DateTime serverTime);
}
