/*
 * Supplies the failed-reset notice's text keys and binds its button to the inherited Hide.
 */
using Wrenmark.Engine;

namespace Wrenmark.Accounts;

public sealed partial class ResetPasswordErrorPopUp
{
    public static readonly Template Template = NoticeWindow.Template<ResetPasswordErrorPopUp>(PopUpType.ResetPasswordError, "Reset.Error.Title", "Reset.Error.Message", w => w.Hide);
}
