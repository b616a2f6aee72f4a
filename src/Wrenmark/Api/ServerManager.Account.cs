/*
 * Sends the sign-in, sign-up, incognito, password-reset and player-record requests, and applies
 * their replies to the running game. Sign-in, sign-up and refresh replies share OnSignInResponse,
 * where the UserInfoUpdateType passed along decides the fallbacks, events and windows; incognito
 * and reset replies have handlers of their own. A player record that is accepted replaces the
 * shared CurrentPlayer, and its balances are then pushed to GameManager. Replies that fail a check
 * return before that replacement, so the previous player stays in place.
 */
using System.Globalization;
using Wrenmark.Engine.Http;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Api;

// Account requests: who the player is.
public sealed partial class ServerManager
{
    /// <summary>
    /// The callback runs after OnSignInResponse, so on success CurrentPlayer is already the new
    /// player. It also runs after a refused or unreadable reply, so the caller has to inspect the
    /// response itself.
    /// </summary>
    public void SignIn(string email, string pass, Action<WebRequest>? callback)
    {
        var url = Url(SIGN_IN);
        var request = WebRequest.Post(url, FormOf(("email", email), ("password", pass)));
        Request(request, Bearer.None, r =>
        {
            Log.Info("SignIn!!!");
            DebugPro.Log(string.Format(CultureInfo.InvariantCulture, "SignIn; URL = {0}; Response: {1};", url, Redacted(r.Text)), Color.Cyan);
            OnSignInResponse(r, UserInfoUpdateType.SignIn);
            callback?.Invoke(r);
        });
    }

    /// <param name="device_id">Empty for a fresh account; the device identifier to register the device's incognito account in place.</param>
    public void SignUp(string email, string pass, Action<WebRequest>? callback, string device_id)
    {
        // The flag is written out as lower-case text because a bool's own ToString gives "True" or
        // "False".
        var fields = new List<(string, string)> { ("email", email), ("password", pass), ("isFreeVersion", IsFreeVersion ? "true" : "false") };
        if (!string.IsNullOrEmpty(device_id)) fields.Add(("device_id", device_id));
        // The same endpoint serves both cases; the reason chosen here is what later tells
        // OnSignInResponse whether to keep old values and whether to save the token.
        var reason = string.IsNullOrEmpty(device_id) ? UserInfoUpdateType.SignUp : UserInfoUpdateType.Upgrade;
        Request(WebRequest.Post(Url(SIGN_UP), FormOf(fields.ToArray())), Bearer.None, r =>
        {
            Log.Error(Redacted(r.Text));
            OnSignInResponse(r, reason);
            callback?.Invoke(r);
        });
    }

    /// <param name="callback">Not used: the reply goes to <see cref="OnIncognitoResponse"/> only.</param>
    public void TryLoginByDeviceId(string device_id, Action<WebRequest>? callback)
    {
        Log.Error("incognito");
        Request(WebRequest.Post(Url(INCOGNITO), FormOf(("device_id", device_id))), Bearer.None, r =>
        {
            Log.Error(Redacted(r.Text));
            OnIncognitoResponse(r);
        });
    }

    public void ResetPassword(string email, Action<WebRequest>? callback)
    {
        var url = Url(RESET_PASSWORD);
        Request(WebRequest.Post(url, FormOf(("email", email))), Bearer.None, r =>
        {
            DebugPro.Log(string.Format(CultureInfo.InvariantCulture, "ResetPassword; URL = {0}; Response: {1};", url, Redacted(r.Text)), Color.Cyan);
            OnResetPasswordResponse(r, UserInfoUpdateType.ResetPassword);
            callback?.Invoke(r);
        });
    }

    /// <summary>Re-reads the player record with the saved token.</summary>
    public void GetUserInfo(Action<WebRequest>? callback, UserInfoUpdateType type)
    {
        Request(WebRequest.Get(Url(USER_INFO)).ParseAs(ServerJson.Wire.SignInResponse), Bearer.Saved, r =>
        {
            OnSignInResponse(r, type);
            callback?.Invoke(r);
        });
    }

    /// <summary>
    /// Applies a reply that carries a token and player record. The 401 check comes before the
    /// general error check, which returns without a window, so that a refusal leads the player to
    /// registration.
    /// </summary>
    public void OnSignInResponse(WebRequest response, UserInfoUpdateType reason)
    {
        RaiseIfNetworkError(response);
        if (response.ResponseCode == 401)
        {
            LogRefusal(response, reason);
            PopUpManager.Instance?.ShowPopUp(PopUpType.RegistrationRequired, null);
            return;
        }
        if (IsError(response)) return;
        if (!TryParse(response, ServerJson.Wire.SignInResponse, out var reply)) return;

        // A reply may omit what has not changed: the token then comes from CurrentPlayer, or
        // failing that from the saved one, and the record from CurrentPlayer. An upgrade is left
        // out, so the incognito account's token or record is never taken for the registered
        // account's.
        if (reason != UserInfoUpdateType.Upgrade)
        {
            if (string.IsNullOrEmpty(reply.token))
            {
                if (!string.IsNullOrEmpty(CurrentPlayer.token)) reply.token = CurrentPlayer.token;
                else if (GameManager.SavedToken() is { Length: > 0 } saved) reply.token = saved;
            }
            reply.player ??= CurrentPlayer.player;
        }
        if (reply.player is null)
        {
            // Only an upgrade reply can get here; with no record there is nothing to stand on.
            Log.Error("Sign-up reply without a player record; nothing changed");
            return;
        }

        // Must precede ShowAvatarOf: a finished avatar download stores its texture in whichever
        // record CurrentPlayer holds at that moment.
        CurrentPlayer = reply;
        var player = reply.player;
        var gm = GameManager.Instance;
        gm?.SetEggsCountTo(player.balance_eggs);
        if (gm is not null) gm.WithdrawableCoins = player.withdrawable_coins;
        gm?.SetCoinsCountTo(player.balance_coins);
        ShowAvatarOf(player);

        // Upgrade is the one case that saves a token here, and only a token the reply itself
        // carried. A refresh raises no event, so it does not look like a new sign-in; reasons
        // without a case of their own count as a sign-in.
        switch (reason)
        {
            case UserInfoUpdateType.Upgrade:
                OnUserSignedUp.Raise(reply);
                if (string.IsNullOrEmpty(reply.token)) Log.Warning("Upgrade reply without a token; none saved");
                else gm?.SaveUserToken(reply.token);
                PopUpManager.Instance?.ShowPopUp(PopUpType.EmailCheck, null);
                break;
            case UserInfoUpdateType.SignUp:
                OnUserSignedUp.Raise(reply);
                PopUpManager.Instance?.ShowPopUp(PopUpType.EmailCheck, null);
                break;
            case UserInfoUpdateType.JustRefresh:
                Log.Info("UserInfo updated");
                break;
            default:
                OnUserSignedIn.Raise(reply);
                break;
        }
    }

    /// <summary>
    /// Applies the reply to a device login. Unlike OnSignInResponse it fills in no missing token or
    /// record and leaves the avatar alone.
    /// </summary>
    public void OnIncognitoResponse(WebRequest response)
    {
        if (RaiseIfNetworkError(response)) Log.Info("network error 1");
        if (IsError(response))
        {
            Log.Info(response.Error ?? "");
            Log.Info("network error 2");
            return;
        }
        if (!TryParse(response.Text, ServerJson.Wire.SignInResponse, out var reply)) return;
        if (reply.player is null)
        {
            Log.Error("Incognito reply without a player record; nothing changed");
            return;
        }
        // A missing or null incognito flag reads as false, so such a reply also counts as expired
        // and leaves CurrentPlayer untouched.
        if (!reply.player.Incognito)
        {
            OnIncognitoExpired.Raise();
            Log.Info("network error 3");
            return;
        }
        CurrentPlayer = reply;
        Log.Error("Coins " + reply.player.balance_coins.ToString(CultureInfo.InvariantCulture));
        var gm = GameManager.Instance;
        gm?.SetEggsCountTo(reply.player.balance_eggs);
        if (gm is not null) gm.WithdrawableCoins = reply.player.withdrawable_coins;
        gm?.SetCoinsCountTo(reply.player.balance_coins);
        Log.Info("just response");
        OnIncognitoTrue.Raise();
    }

    /// <summary>
    /// Codes 401, 404 and 200 all open the reset window, so the window alone does not tell success
    /// from refusal; ResetPassword's callback gets the response and can check the code.
    /// </summary>
    public void OnResetPasswordResponse(WebRequest response, UserInfoUpdateType reason)
    {
        RaiseIfNetworkError(response);
        if (response.ResponseCode == 401)
        {
            LogRefusal(response, reason);
            PopUpManager.Instance?.ShowPopUp(PopUpType.ResetPassword, null);
            return;
        }
        if (response.ResponseCode is 404 or 200)
        {
            Log.Info((response.Error ?? "") + "; " + Redacted(response.Text));
            LogRefusal(response, reason);
            PopUpManager.Instance?.ShowPopUp(PopUpType.ResetPassword, null);
            return;
        }
        // Reached only with codes other than 200, 401 and 404. The bare word "successfully" is not
        // JSON, so it is kept away from the parser.
        if (IsError(response)) return;
        if (response.Text != "successfully") TryParse(response.Text, ServerJson.Wire.ResetPasswordResponse, out _);
        Log.Info("ResetPassword reset");
    }

    /// <summary>
    /// The body passes through Redacted because account replies can carry a token.
    /// </summary>
    private static void LogRefusal(WebRequest response, UserInfoUpdateType reason)
    {
        Log.Info(response.Error ?? "");
        Log.Info(Redacted(response.Text));
        Log.Info(reason.ToString());
    }

    /// <summary>Starts the avatar download and shows the rim, or puts the default picture up.</summary>
    private void ShowAvatarOf(Player player)
    {
        // A freshly parsed record has no avatarT, since the picture is never on the wire, so an
        // unchanged avatar value has to be given the texture already on screen.
        if (player.avatar is not null)
        {
            // Every refresh carries the avatar: its picture is fetched again only when it changed.
            if (ShowsAvatar(player.avatar)) player.avatarT = _avatarTexture;
            else GetAvatarURL(player.avatar);
            if (Exists(Obodok)) Obodok!.SetActive(true);
            return;
        }
        // This also releases a downloaded picture still on screen.
        SetDefaultAvatar();
    }
}
