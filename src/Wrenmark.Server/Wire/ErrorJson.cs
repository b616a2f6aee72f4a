using System.Text.Json.Serialization;

namespace Wrenmark.Server.Wire;

// The client compares whole error bodies, so key order and spelling are part of the protocol.
internal sealed record ErrorJson(
    [property: JsonPropertyName("statusCode")] int StatusCode,
    [property: JsonPropertyName("error")] string Error,
    [property: JsonPropertyName("message")] string Message,
    [property: JsonPropertyName("errors")] IReadOnlyDictionary<string, string[]>? Errors = null);
