using Wrenmark.Engine;

namespace Wrenmark.Ads;

/// <summary>One network of the mediation.</summary>
public interface IAd
{
    void Init();
    AdsType GetAdType();
    /// <summary>Shows a rewarded video if one is loaded.</summary>
    void Show();
    void RefreshVideo();
    bool IsLoaded();
    StaticEvent<AdResult> OnResult { get; }
    StaticEvent OnVideoLoaded { get; }
}
