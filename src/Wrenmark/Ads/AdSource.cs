using System.Collections;
using Wrenmark.Engine.Http;
using Wrenmark.Engine.Text;

namespace Wrenmark.Ads;

/// <summary>The game server's ad routes, reached with the current player's token.</summary>
public static class AdSource
{
    public const string AdsPath = "api/me/ads/";

    /// <summary>
    /// Asks for one ad of <paramref name="kind"/>; <paramref name="done"/> gets the creative, or null
    /// and why not ("No fill" when the network had nothing to show).
    /// </summary>
    public static void Fetch(string kind, Action<AdCreative?, string> done)
    {
        var server = ServerManager.Instance;
        if (server is null)
        {
            done(null, "No game server");
            return;
        }
        server.StartCoroutine(FetchOnceSignedIn(server, kind, done));
    }

    public const string StoppedByLoad = "stopped by a scene load";

    // Ads are per player: the first ones wait until the game has signed in (its refresh loop runs from then on).
    private static IEnumerator FetchOnceSignedIn(ServerManager server, string kind, Action<AdCreative?, string> done)
    {
        var answered = false;
        void Answer(AdCreative? ad, string why)
        {
            answered = true;
            done(ad, why);
        }
        try
        {
            while (string.IsNullOrEmpty(server.CurrentPlayer?.token) || GameManager.Instance?.timerWasRefreshed != true) yield return null;
            var url = server.Url(AdsPath + kind + "?lang=" + Uri.EscapeDataString(Localization.Instance?.CurrentLanguage ?? "en"));
            yield return server.Request(WebRequest.Get(url), ServerManager.Bearer.Current, r =>
            {
                if (r.ResponseCode == 204)
                    Answer(null, "No fill");
                else if (ServerManager.IsError(r))
                    Answer(null, r.Error is { Length: > 0 } error ? error : "HTTP " + r.ResponseCode);
                else if (Engine.Data.Json.TryParse(r.Text, AdJson.Wire.AdCreative, out var ad) && ad is not null)
                    Answer(ad, "");
                else
                    Answer(null, "Unreadable ad");
            });
        }
        finally
        {
            // The routine dies with the server component when the scene goes; the ad slots outlive it and
            // would wait for this answer for ever.
            if (!answered) done(null, StoppedByLoad);
        }
    }

    /// <summary>Reports a rewarded ad played to its end; <paramref name="done"/> gets whether the server counted it.</summary>
    public static void Complete(string ticket, Action<bool> done)
    {
        var server = ServerManager.Instance;
        if (server is null)
        {
            done(false);
            return;
        }
        server.Request(WebRequest.Post(server.Url(AdsPath + "complete"), ServerManager.FormOf(("ticket", ticket))),
            ServerManager.Bearer.Current, r =>
            {
                var counted = !ServerManager.IsError(r) && Engine.Data.Json.TryParse(r.Text, AdJson.Wire.AdCompleteReply, out var reply)
                    && reply is { rewarded: true };
                if (!counted) Engine.Platform.Log.Warning("The ad network did not count the view: " + (r.Error ?? r.Text));
                done(counted);
            });
    }
}
