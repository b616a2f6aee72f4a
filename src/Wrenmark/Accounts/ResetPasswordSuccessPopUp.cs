namespace Wrenmark.Accounts;

/// <summary>Notice that the reset was accepted and a mail is on its way; its button calls Hide() directly.</summary>
public sealed partial class ResetPasswordSuccessPopUp : PopUpBase
{
}
