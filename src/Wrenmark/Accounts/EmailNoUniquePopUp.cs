namespace Wrenmark.Accounts;

/// <summary>Notice over the sign-in window: the e-mail is already registered.</summary>
public sealed partial class EmailNoUniquePopUp : PopUpBase
{
    public void OnHideClick() => Hide();
}
