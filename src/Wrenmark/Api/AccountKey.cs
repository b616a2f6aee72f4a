namespace Wrenmark.Api;

/// <summary>Reply of "api/me/account-key": the account server's public key as certificate text, and the script it belongs to.</summary>
public sealed class AccountKey
{
    public string? account_key;
    public string? account_url;
}
