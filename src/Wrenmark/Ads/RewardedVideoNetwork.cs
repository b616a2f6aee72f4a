/*
 * Keeps one video slot filled and translates its callbacks into the network's events. Init wires
 * the slot and starts the first load; a failed load starts a timed reload on the host, and a
 * closed video loads the next. ShowRewardedVideo either plays the ready video or raises the
 * show-failed event. Nothing is loaded before Init.
 */
using System.Collections;
using Wrenmark.Engine;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Ads;

/// <summary>
/// The rewarded-video network: one rewarded video kept ready, its availability reported as it changes,
/// and seven events around a showing. It asks again on its own after a failed load.
/// </summary>
public sealed class RewardedVideoNetwork
{
    /// <summary>How long the network waits before asking again after a failed or empty load.</summary>
    public const float ReloadSeconds = 30f;

    public const string DefaultPlacement = "DefaultRewardedVideo";

    public readonly StaticEvent RewardedVideoAdOpenedEvent = new();
    public readonly StaticEvent RewardedVideoAdClosedEvent = new();
    public readonly StaticEvent<bool> RewardedVideoAvailabilityChangedEvent = new();
    public readonly StaticEvent RewardedVideoAdStartedEvent = new();
    public readonly StaticEvent RewardedVideoAdEndedEvent = new();
    public readonly StaticEvent<string> RewardedVideoAdRewardedEvent = new();
    public readonly StaticEvent<string> RewardedVideoAdShowFailedEvent = new();

    private readonly VideoAdSlot _video = new("rewarded");
    /// <summary>
    /// Doubles as the sign that Init has run.
    /// </summary>
    private Component? _host;
    /// <summary>
    /// The availability last reported, compared in SetAvailable so that listeners hear changes
    /// only.
    /// </summary>
    private bool _available;
    private bool _paused;

    public bool IsInitialized => _host is not null;

    /// <param name="host">Runs the network's waits; the ad controller, which outlives scene loads.</param>
    public void Init(string appKey, Component host)
    {
        // A second call keeps the first host and key; going on would attach the slot handlers
        // twice and raise each event twice.
        if (_host is not null) return;
        _host = host;
        if (string.IsNullOrWhiteSpace(appKey)) Log.Warning("Rewarded-video network: no application key set");
        _video.AdLoaded += () => SetAvailable(true);
        _video.FailedToLoad += why =>
        {
            Log.Info("Rewarded-video network: no video (" + why + "), asking again in " + ReloadSeconds + " s");
            SetAvailable(false);
            host.StartCoroutine(ReloadLater());
        };
        _video.Opened += () => RewardedVideoAdOpenedEvent.Raise();
        _video.Ended += () => RewardedVideoAdEndedEvent.Raise();
        _video.Rewarded += () => RewardedVideoAdRewardedEvent.Raise(DefaultPlacement);
        _video.Closed += () =>
        {
            RewardedVideoAdClosedEvent.Raise();
            // Loads the next video after the closed event, so its listeners run before the new
            // load begins.
            _video.Load();
        };
        _video.Load();
    }

    public void ValidateIntegration() =>
        Log.Info("Rewarded-video network integration: " + (IsInitialized ? "initialised, rewarded video from the game server's ad routes" : "not initialised"));

    public bool IsRewardedVideoAvailable() => _available && _video.IsLoaded;

    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoAvailable())
        {
            RewardedVideoAdShowFailedEvent.Raise("No video available");
            return;
        }
        // Cleared before the video starts, so another call during playback raises the show-failed
        // event instead of showing again.
        SetAvailable(false);
        _video.Show();
        // Raised here once Show returns, not by a callback of the slot.
        RewardedVideoAdStartedEvent.Raise();
    }

    public void OnApplicationPause(bool paused) => _paused = paused;

    private void SetAvailable(bool available)
    {
        // The flag starts false, so a failed first load raises no availability event.
        if (_available == available) return;
        _available = available;
        RewardedVideoAvailabilityChangedEvent.Raise(available);
    }

    private IEnumerator ReloadLater()
    {
        // After the 30 seconds the reload also waits, frame by frame, for a paused application to
        // resume.
        yield return new WaitForSeconds(ReloadSeconds);
        while (_paused) yield return null;
        _video.Load();
    }
}
