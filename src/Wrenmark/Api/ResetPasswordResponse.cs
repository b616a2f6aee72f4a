using System.Text.Json.Serialization;
using System.Globalization;
using Wrenmark.Engine.Data;

namespace Wrenmark.Api;

/// <summary>The game server's error body; the sign-in window compares whole bodies of this form.</summary>
public sealed class ResetPasswordResponse
{
    [JsonConverter(typeof(Json.LenientNumber<int>))] public int statusCode;
    [JsonConverter(typeof(Json.LenientText))] public string? error;
    [JsonConverter(typeof(Json.LenientText))] public string? message;

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "StatusCode: {0};\nError:\n{1};\nMessage:\n{2}", statusCode, error, message);
}
