namespace Wrenmark.Ads;

/// <summary>How a shown rewarded video ended.</summary>
public enum AdResult
{
    Failed = 0,
    Finished = 1,
    Skiped = 2,
}
