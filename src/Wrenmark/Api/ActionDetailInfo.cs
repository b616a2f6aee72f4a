/*
 * Holds the action object nested in an ActionInfo reply, filled by field name when the JSON is
 * read; times stay as text, so a reader has to parse them and expect null.
 */
using System.Text.Json.Serialization;
using Wrenmark.Engine.Data;

namespace Wrenmark.Api;

/// <summary>A running promotional action; times are decimal seconds since 1970 as text.</summary>
public sealed class ActionDetailInfo
{
    [JsonConverter(typeof(Json.LenientText))] public string? id;
    public string? title;
    public string? descr;
    public string? start_time;
    public string? end_time;
    [JsonConverter(typeof(Json.LenientText))] public string? status;
    [JsonConverter(typeof(Json.LenientText))] public string? created_at;
    [JsonConverter(typeof(Json.LenientText))] public string? updated_at;
    [JsonConverter(typeof(Json.LenientText))] public string? deleted_at;
}
