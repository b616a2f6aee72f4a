using Wrenmark.Engine.Platform;
using Wrenmark.Engine.Text;

namespace Wrenmark.Ads;

/// <summary>
/// One video ad of a kind, fetched ahead and played on the overlay: what both desktop networks keep
/// behind their rewarded videos and interstitials. A rewarded view counts only once the server has
/// recorded it as played to its end.
/// </summary>
public sealed class VideoAdSlot(string kind)
{
    public const string ClosedEarlyTerm = "Ads.ClosedEarly";

    public string Kind { get; } = kind;
    public AdCreative? Loaded { get; private set; }
    public bool IsLoading { get; private set; }
    public bool IsLoaded => Loaded is not null;

    public event Action? AdLoaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opened;
    public event Action? Ended;
    /// <summary>The server counted the view (rewarded ads only).</summary>
    public event Action? Rewarded;
    public event Action? Closed;

    public void Load()
    {
        if (IsLoading || IsLoaded) return;
        IsLoading = true;
        AdSource.Fetch(Kind, (ad, why) =>
        {
            IsLoading = false;
            if (ad is null)
            {
                FailedToLoad?.Invoke(why);
                return;
            }
            Loaded = ad;
            AdLoaded?.Invoke();
        });
    }

    /// <summary>Plays the loaded ad; false when there is none.</summary>
    public bool Show()
    {
        if (Loaded is not { } ad) return false;
        Loaded = null;
        var rewarded = Kind == "rewarded" && !string.IsNullOrEmpty(ad.ticket);
        Opened?.Invoke();
        AdOverlay.Current.Play(ad, rewarded, () =>
        {
            Ended?.Invoke();
            if (rewarded) AdSource.Complete(ad.ticket!, counted =>
            {
                if (counted) Rewarded?.Invoke();
            });
        }, ended =>
        {
            if (!ended)
            {
                Log.Info("Ad closed before its end: no reward");
                // The player expected a reward; without a word the missing coins look like a fault.
                if (rewarded) PopUpManager.Instance?.ShowCloudMessage(Localization.Tr(ClosedEarlyTerm), 3);
            }
            Closed?.Invoke();
        });
        return true;
    }
}
