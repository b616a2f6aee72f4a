namespace Wrenmark.Accounts;

/// <summary>Notice that the password reset failed; its button calls Hide() directly.</summary>
public sealed partial class ResetPasswordErrorPopUp : PopUpBase
{
}
