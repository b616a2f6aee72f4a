using System.Text.Json.Serialization;
using Wrenmark.Engine.Data;

namespace Wrenmark.Ads;

/// <summary>One ad as the game server's ad routes hand it out.</summary>
public sealed class AdCreative
{
    [JsonConverter(typeof(Json.LenientText))] public string? id;
    [JsonConverter(typeof(Json.LenientText))] public string? kind;
    public string? sponsor;
    public string? headline;
    public string? text;
    /// <summary>Name of one of the game's own pictures.</summary>
    public string? picture;
    public string? color;
    public string? accent;
    public int seconds;
    /// <summary>Rewarded ads only: handed back once the ad has played to its end.</summary>
    public string? ticket;
}

public sealed class AdCompleteReply
{
    public bool rewarded;
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AdCreative))]
[JsonSerializable(typeof(AdCompleteReply))]
public sealed partial class AdJson : JsonSerializerContext
{
    public static AdJson Wire { get; } = new(Json.CreateOptions());
}
