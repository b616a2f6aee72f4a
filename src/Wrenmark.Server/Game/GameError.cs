using Microsoft.AspNetCore.WebUtilities;
using Wrenmark.Server.Wire;

namespace Wrenmark.Server.Game;

/// <summary>A refusal with the status and body the client is shown; thrown inside a unit so the transaction rolls back.</summary>
internal sealed class GameError(int status, string message, IReadOnlyDictionary<string, string[]>? errors = null)
    : Exception(message)
{
    public int Status { get; } = status;

    /// <summary>Sent as "Retry-After" with a refusal that passes by itself (503).</summary>
    public TimeSpan? RetryAfter { get; init; }

    public ErrorJson Body => new(Status, ReasonPhrases.GetReasonPhrase(Status), Message, errors);

    public static GameError BadRequest(string message) => new(400, message);

    public static GameError Validation(string field, string problem) =>
        new(400, "Validation error", new Dictionary<string, string[]> { [field] = [problem] });

    public static GameError Unauthorized(string message = "Unauthorized") => new(401, message);

    public static GameError Forbidden(string message) => new(403, message);

    public static GameError NotFound(string message) => new(404, message);

    public static GameError TooManyRequests() => new(429, "Too many attempts, try again later");

    public static GameError Unavailable(string message, TimeSpan retryAfter) => new(503, message) { RetryAfter = retryAfter };
}
