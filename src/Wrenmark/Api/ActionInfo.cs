using System.Text.Json.Serialization;
using Wrenmark.Engine.Data;

namespace Wrenmark.Api;

/// <summary>Reply of the running-action request; fields the game never reads take any value.</summary>
public sealed class ActionInfo
{
    [JsonConverter(typeof(Json.LenientText))] public string? error;
    public string? count;
    public ActionDetailInfo? action;
}
