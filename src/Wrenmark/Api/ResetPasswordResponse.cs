using System.Globalization;

namespace Wrenmark.Api;

/// <summary>The game server's error body; the sign-in window compares whole bodies of this form.</summary>
public sealed class ResetPasswordResponse
{
    public int statusCode;
    public string? error;
    public string? message;

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "StatusCode: {0};\nError:\n{1};\nMessage:\n{2}", statusCode, error, message);
}
