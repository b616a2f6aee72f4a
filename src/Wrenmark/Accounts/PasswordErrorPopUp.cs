namespace Wrenmark.Accounts;

/// <summary>Notice over the sign-in window: the password was wrong.</summary>
public sealed partial class PasswordErrorPopUp : PopUpBase
{
    public void OnHideClick() => Hide();
}
