/*
 * Supplies the notice shown after an accepted reset and binds its button to the inherited Hide.
 */
using Wrenmark.Engine;

namespace Wrenmark.Accounts;

public sealed partial class ResetPasswordSuccessPopUp
{
    public static readonly Template Template = NoticeWindow.Template<ResetPasswordSuccessPopUp>(PopUpType.ResetPasswordSuccess, "Reset.Success.Title", "Reset.Success.Message", w => w.Hide);
}
