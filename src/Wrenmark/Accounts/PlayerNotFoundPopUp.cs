namespace Wrenmark.Accounts;

/// <summary>Notice over the sign-in window: no account has that e-mail.</summary>
public sealed partial class PlayerNotFoundPopUp : PopUpBase
{
    public void OnHideClick() => Hide();
}
