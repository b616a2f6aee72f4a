namespace Wrenmark.Api;

/// <summary>
/// What the game server said when asked for the account server's key: the key and its script, or why
/// there is none (<see cref="Unreachable"/> when no reply came at all).
/// </summary>
public readonly record struct AccountKeyAnswer(string? Certificate, string ScriptUrl, bool Unreachable, string Problem)
{
    public static AccountKeyAnswer Found(string certificate, string scriptUrl) => new(certificate, scriptUrl, false, "");

    public static AccountKeyAnswer NoReply(string error) => new(null, "", true, error);

    public static AccountKeyAnswer Missing(string problem) => new(null, "", false, problem);
}
