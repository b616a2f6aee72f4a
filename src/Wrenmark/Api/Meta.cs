using System.Text.Json.Serialization;
using Wrenmark.Engine.Data;

namespace Wrenmark.Api;

/// <summary>Never read by the game: a count sent as a number or as text is fine.</summary>
public sealed class Meta
{
    [JsonConverter(typeof(Json.LenientText))] public string? count;
}
