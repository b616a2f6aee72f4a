using Wrenmark.Engine.Data;
using Wrenmark.Engine.Http;

namespace Wrenmark.Api;

// What the chat needs of the game server: the account server's key, which the game server vouches for.
public sealed partial class ServerManager
{
    public const string ACCOUNT_KEY = "api/me/account-key";

    /// <summary>
    /// Asks for the account server's public key with the player's token. No answer opens a window or
    /// logs: the chat says what went wrong in its own words.
    /// </summary>
    public void GetAccountKey(Action<AccountKeyAnswer> done) =>
        Request(WebRequest.Get(Url(ACCOUNT_KEY)), Bearer.Current, r => done(OnAccountKeyResponse(r)));

    internal static AccountKeyAnswer OnAccountKeyResponse(WebRequest response)
    {
        if (IsNetworkError(response)) return AccountKeyAnswer.NoReply(response.Error ?? "no reply");
        if (IsHttpError(response)) return AccountKeyAnswer.Missing("it answered " + response.ResponseCode);
        if (!Json.TryParse(response.Text ?? "", ServerJson.Wire.AccountKey, out var reply)
            || reply?.account_key is not { } key || string.IsNullOrWhiteSpace(key))
            return AccountKeyAnswer.Missing("its reply holds no key");
        return AccountKeyAnswer.Found(key.Trim(), reply.account_url?.Trim() ?? "");
    }
}
