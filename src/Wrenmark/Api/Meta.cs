namespace Wrenmark.Api;

public sealed class Meta
{
    public string? count;
}
