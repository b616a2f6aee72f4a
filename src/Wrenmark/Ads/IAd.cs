using Wrenmark.Engine;

namespace Wrenmark.Ads;

/// <summary>One network of the mediation.</summary>
public interface IAd
{
    void Init();
    /// <summary>Takes the network's handlers off the SDK objects that outlive it; its manager is going.</summary>
    void Release();
    AdsType GetAdType();
    /// <summary>Shows a rewarded video if one is loaded.</summary>
    void Show();
    void RefreshVideo();
    bool IsLoaded();
    StaticEvent<AdResult> OnResult { get; }
    StaticEvent OnVideoLoaded { get; }
}
