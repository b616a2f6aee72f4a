namespace Wrenmark.Accounts;

/// <summary>The sign-in window's argument: whether it can be dismissed, and whether a sign-up upgrades a guest account.</summary>
public sealed class SignInUpArgs
{
    public bool canClose;
    public bool isIncognito;

    public SignInUpArgs(bool canClose, bool isIncognito)
    {
        this.canClose = canClose;
        this.isIncognito = isIncognito;
    }
}
