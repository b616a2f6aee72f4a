namespace Wrenmark.Api;

/// <summary>Reply of the avatar upload: where the stored picture lives.</summary>
public sealed class Avatar
{
    public string? src;
}
