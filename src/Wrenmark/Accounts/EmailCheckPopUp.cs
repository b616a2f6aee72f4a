namespace Wrenmark.Accounts;

/// <summary>Notice after a sign-up to look for the confirmation mail; its button calls Hide() directly.</summary>
public sealed partial class EmailCheckPopUp : PopUpBase
{
}
