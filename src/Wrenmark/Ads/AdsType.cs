namespace Wrenmark.Ads;

/// <summary>The ad networks the mediation can pick from.</summary>
public enum AdsType
{
    AdMob = 0,
    Tavrel = 1,
    Vungle = 2,
}
