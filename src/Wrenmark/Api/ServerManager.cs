using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json.Serialization.Metadata;
using Wrenmark.Engine;
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Http;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;

namespace Wrenmark.Api;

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

    public const string DefaultAvatarName = "avplus01";

    public string GET_AVATAR => SERVER_URL_AVATAR + "m/avatars/";

    public GameObject? text3;
    public GameObject? text4;
    public GameObject? text5;
    public GameObject? text6;
    public GameObject? text7;

    /// <summary>The avatar image on the main screen.</summary>
    public GameObject? AvatarSM;

    /// <summary>Shown when the "avplus01" resource is not there (scene data).</summary>
    public Sprite? DefaultAvatar;

    /// <summary>The avatar's rim, shown when the player has an avatar.</summary>
    public GameObject? Obodok;

    private SignInResponse _currentPlayer = EmptyRecord();
    private readonly HashSet<string> _toldOfNulls = new();

    /// <summary>The current sign-in record; never absent (an empty record before the first reply, and for null).</summary>
    public SignInResponse CurrentPlayer
    {
        get => _currentPlayer;
        set => _currentPlayer = value ?? EmptyRecord();
    }

    public bool IsFreeVersion = true;
    public bool adsCoolDown;


    /// <summary>The first live server manager; a destroyed one counts as absent.</summary>
    public static ServerManager? Instance => CurrentSingle<ServerManager>();

    public static readonly StaticEvent<SignInResponse> OnUserSignedIn = new();
    public static readonly StaticEvent<SignInResponse> OnUserSignedUp = new();
    public static readonly StaticEvent<List<CellInfo>> OnUserGetFieldInfo = new();
    public static readonly StaticEvent<ResetPasswordResponse> OnResetPassword = new();
    public static readonly StaticEvent<Texture2D> OnAvatar = new();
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
        if (Instance is not null) return;
        ClaimSingle<ServerManager>();
        StartDefaultAvatarLoad();
    }

    internal static SignInResponse EmptyRecord() => new() { token = "", player = new Player() };

    // ---- the request routine shared by every operation ----

    /// <summary>The full game-server URL of a path, joined as plain text so a double slash stays.</summary>
    internal string Url(string path)
    {
        // The refreshes ask for the same few addresses every 20 seconds: each is joined once per server.
        if (!ReferenceEquals(_urlsOf, SERVER_URL))
        {
            _urls.Clear();
            _urlsOf = SERVER_URL;
        }
        if (_urls.TryGetValue(path, out var url)) return url;
        url = SERVER_URL + path;
        if (_urls.Count < MaxJoinedUrls) _urls[path] = url;
        return url;
    }

    private readonly Dictionary<string, string> _urls = new(StringComparer.Ordinal);
    private string? _urlsOf;
    // Paths with ids in them are many; the fixed ones are a few dozen.
    private const int MaxJoinedUrls = 64;
    private string? _bearerOf;
    private string _bearer = "";

    /// <summary>A URL-encoded form with the fields in the order given.</summary>
    internal static Form FormOf(params (string Name, string Value)[] fields)
    {
        var form = new Form();
        foreach (var (name, value) in fields) form.AddField(name, value);
        return form;
    }

    /// <summary>
    /// Sends a request of the endpoint table and, once the reply is back on the main thread, calls
    /// <paramref name="afterReply"/> with the finished request. The routine runs on this component, so a
    /// reply that arrives after it was destroyed is never handled; anything <paramref name="afterReply"/>
    /// throws is logged, never passed to the caller of the operation.
    /// </summary>
    internal Coroutine Request(WebRequest request, Bearer bearer, Action<WebRequest> afterReply)
    {
        if (bearer != Bearer.None) request.SetRequestHeader("authorization", BearerHeader(TokenFor(bearer)));
        return StartCoroutine(RequestRoutine(request, afterReply));
    }

    private static IEnumerator RequestRoutine(WebRequest request, Action<WebRequest> afterReply)
    {
        using (request)
        {
            yield return request.Send();
            afterReply(request);
        }
    }

    private string BearerHeader(string token)
    {
        if (!string.Equals(_bearerOf, token, StringComparison.Ordinal))
        {
            _bearer = "Bearer " + token;
            _bearerOf = token;
        }
        return _bearer;
    }

    private string TokenFor(Bearer bearer)
    {
        if (bearer == Bearer.Saved)
        {
            var gm = GameManager.Instance;
            return gm is not null ? gm.GetUserSavedToken() : GameManager.SavedTokenOr(CurrentPlayer.token);
        }
        return CurrentPlayer.token ?? "";
    }

    // ---- reply classification, used by every handler ----

    /// <summary>The request failed without an HTTP reply (no connection, name lookup, aborted transfer).</summary>
    internal static bool IsNetworkError(WebRequest r) => r.Result == WebRequestResult.ConnectionError;

    /// <summary>A reply arrived with a status of 400 or higher.</summary>
    internal static bool IsHttpError(WebRequest r) => r.Result == WebRequestResult.ProtocolError;

    internal static bool IsError(WebRequest r) => IsNetworkError(r) || IsHttpError(r);

    /// <summary>An error reply the handler only logs before it stops.</summary>
    internal static bool LoggedError(WebRequest r)
    {
        if (!IsError(r)) return false;
        Log.Info(r.Error ?? "");
        return true;
    }

    /// <summary>Step 1 of every handler: a request without a reply raises <see cref="OnConnectionError"/> once.</summary>
    internal static bool RaiseIfNetworkError(WebRequest r)
    {
        if (!IsNetworkError(r)) return false;
        OnConnectionError.Raise(r.Error ?? "");
        return true;
    }

    /// <summary>Opens the registration-required window, as every handler that tests for 401 does.</summary>
    internal static void ShowRegistrationRequired() =>
        PopUpManager.Instance?.ShowPopUp(PopUpType.RegistrationRequired, Instance?._resumable);

    /// <summary>Set while the reply of a request that can be sent again after registering is handled.</summary>
    private AfterRegistration? _resumable;

    /// <summary>
    /// Handles a reply knowing how to send its request again: a 401 it meets asks the guest to register,
    /// and a successful registration sends the request once more, so the purchase the guest began finishes.
    /// </summary>
    private void Resumable(string what, Action again, Action handle)
    {
        _resumable = new AfterRegistration(what, again);
        try { handle(); }
        finally { _resumable = null; }
    }

    /// <summary>
    /// The opening most handlers share: a connection error is raised, a 401 opens the registration
    /// window (its error text logged first where the handler logs it), any other error is logged.
    /// True when the reply is a success the handler goes on with.
    /// </summary>
    internal static bool Usable(WebRequest r, bool logUnauthorized = false)
    {
        RaiseIfNetworkError(r);
        if (r.ResponseCode == 401)
        {
            if (logUnauthorized) Log.Info(r.Error ?? "");
            ShowRegistrationRequired();
            return false;
        }
        if (!IsError(r)) return true;
        Log.Info(r.Error ?? "");
        return false;
    }

    /// <summary>
    /// Parses a success body; a body that is not the record (not JSON, wrong types, JSON null) logs an
    /// error and gives false, so the handler changes nothing.
    /// </summary>
    internal static bool TryParse<T>(string? body, JsonTypeInfo<T> type, [NotNullWhen(true)] out T? value)
    {
        if (Json.TryParse(body ?? "", type, out value) && value is not null) return true;
        Log.Error("Unreadable reply where a " + typeof(T).Name + " was expected: " + Redacted(body));
        value = default;
        return false;
    }

    /// <summary>
    /// <see cref="TryParse{T}(string?, JsonTypeInfo{T}, out T)"/> for a reply, taking the record its worker
    /// already read when the request asked for that one (<see cref="WebRequest.ParseAs"/>).
    /// </summary>
    internal static bool TryParse<T>(WebRequest reply, JsonTypeInfo<T> type, [NotNullWhen(true)] out T? value)
    {
        if (!ReferenceEquals(reply.ParsedAs, type)) return TryParse(reply.Text, type, out value);
        if (reply.Parsed is T parsed)
        {
            value = parsed;
            return true;
        }
        return TryParse(reply.Text, type, out value);
    }

    /// <summary>
    /// A list reply without its null elements, which stand for nothing: the rest still applies. Said
    /// once per kind of list, not on every refresh.
    /// </summary>
    internal List<T> WithoutNulls<T>(List<T> list, string what) where T : class
    {
        var dropped = list.RemoveAll(item => item is null);
        if (dropped > 0 && _toldOfNulls.Add(what))
            Log.Warning($"The server sent {dropped} empty entries in {what}; they were skipped");
        return list;
    }

    /// <summary>Keys whose values are secrets: a bearer token, and a payment page address carrying its invoice's key.</summary>
    private static readonly string[] SecretKeys = ["token", "invoice_url"];

    /// <summary>
    /// A reply body fit for the log: the values of "token" and "invoice_url" are left out. A body that
    /// mentions one but cannot be read as JSON (cut short, say) is withheld whole rather than logged as it came.
    /// </summary>
    internal static string Redacted(string? body)
    {
        if (string.IsNullOrEmpty(body)) return "";
        var redacted = Json.Redacted(body, SecretKeys);
        if (ReferenceEquals(redacted, body) && SecretKeys.Any(k => body.Contains(k, StringComparison.OrdinalIgnoreCase)))
            return "(unreadable reply of " + body.Length.ToString(CultureInfo.InvariantCulture) + " characters withheld)";
        // A huge reply would otherwise fill the log file; its start says what it was.
        return redacted.Length <= LoggedReplyChars
            ? redacted
            : redacted[..LoggedReplyChars] + "… (" + redacted.Length.ToString(CultureInfo.InvariantCulture) + " characters)";
    }

    /// <summary>How much of a reply body the log keeps.</summary>
    internal const int LoggedReplyChars = 1000;
}
