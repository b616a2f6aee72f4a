using Wrenmark.Engine;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Chat;

/// <summary>
/// The step before the chat's login: a key for the account server must be at hand, or nothing can be
/// sealed. A key given by hand is only checked. Otherwise the game server the player signed in to hands
/// it out, and the pin kept for that server must agree (<see cref="AccountKeyPins"/>); when the game
/// server does not answer, its pinned key serves.
/// </summary>
public static class AccountKeyCheck
{
    // What to do about a changed key is said once a run, not at every try.
    private sealed class Told
    {
        public bool KeyChanged;
    }

    /// <param name="ready">Called when the key to seal with is set.</param>
    /// <param name="failed">Called instead with the problem and a reason for the log.</param>
    public static void Run(Action ready, Action<ChatProblem, string> failed)
    {
        if (Portico_LocalSettings.KeyGivenByHand)
        {
            if (Portico_Security.IsUsableCertificate(Portico_Security.CertificateText())) ready();
            else failed(ChatProblem.NoKey, "the account server's public key given to the game is missing or cannot be used (see --account-public-key)");
            return;
        }
        if (ServerManager.Instance is not { } server)
        {
            failed(ChatProblem.NoKey, "no game server to ask for the account server's key");
            return;
        }
        var serverUrl = server.SERVER_URL;
        server.GetAccountKey(answer => Decide(serverUrl, answer, ready, failed));
    }

    private static void Decide(string serverUrl, AccountKeyAnswer answer, Action ready, Action<ChatProblem, string> failed)
    {
        var script = Portico_LocalSettings.ScriptUrl;
        if (!ServesScript(serverUrl, answer.ScriptUrl, script))
        {
            failed(ChatProblem.NoKey, $"the account server at {script} is not the game server's own, so its key is not known; "
                + "pass --account-public-key FILE with that server's key");
            return;
        }
        var pinned = AccountKeyPins.Pinned(serverUrl);
        if (answer.Certificate is not { } key)
        {
            if (pinned is not null)
            {
                Portico_LocalSettings.PinnedCertificate = pinned;
                ready();
            }
            else if (answer.Unreachable) failed(ChatProblem.Unreachable, $"the game server at {serverUrl} did not answer ({answer.Problem})");
            else failed(ChatProblem.NoKey, $"the game server at {serverUrl} gave no account key ({answer.Problem}); "
                + "pass --account-public-key FILE with the key its admin account-public-key command prints");
            return;
        }
        if (!Portico_Security.IsUsableCertificate(key))
        {
            failed(ChatProblem.NoKey, $"the game server at {serverUrl} handed out an account key that cannot be used");
            return;
        }
        switch (AccountKeyPins.Check(serverUrl, key))
        {
            case AccountKeyPins.Verdict.Changed:
                var told = Runtime.Current.Item<Told>();
                var advice = told.KeyChanged ? "" : $"; if that key was changed on purpose, remove the entry \"{AccountKeyPins.PinName(serverUrl)}\" "
                    + $"from {AccountKeyPins.FilePath ?? AccountKeyPins.FileName}, or pass --account-public-key FILE with the new key";
                told.KeyChanged = true;
                failed(ChatProblem.KeyChanged, $"the game server at {serverUrl} now hands out another account key than the one pinned for it{advice}");
                return;
            case AccountKeyPins.Verdict.Pinned:
                Log.Info($"Chat: the account key of {AccountKeyPins.PinName(serverUrl)} is pinned in {AccountKeyPins.FilePath ?? "memory"}");
                break;
        }
        Portico_LocalSettings.PinnedCertificate = key;
        ready();
    }

    /// <summary>
    /// A game server vouches for its own account script: the one at its own address, or the one it names.
    /// A script elsewhere needs its key given by hand.
    /// </summary>
    private static bool ServesScript(string serverUrl, string namedScript, string script)
    {
        if (!Uri.TryCreate(script, UriKind.Absolute, out var target)) return false;
        if (Uri.TryCreate(serverUrl, UriKind.Absolute, out var server)
            && Uri.Compare(server, target, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) == 0)
            return true;
        return namedScript.Length > 0 && AccountKeyPins.PinName(namedScript) == AccountKeyPins.PinName(script);
    }
}
