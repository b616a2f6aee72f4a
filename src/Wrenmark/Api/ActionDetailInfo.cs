namespace Wrenmark.Api;

/// <summary>A running promotional action; times are decimal seconds since 1970 as text.</summary>
public sealed class ActionDetailInfo
{
    public string? id;
    public string? title;
    public string? descr;
    public string? start_time;
    public string? end_time;
    public string? status;
    public string? created_at;
    public string? updated_at;
    public string? deleted_at;
}
