namespace Wrenmark.Api;

/// <summary>Reply of sign-in, sign-up, incognito login and player info.</summary>
public sealed class SignInResponse
{
    public string? token;
    public Player? player;
}
