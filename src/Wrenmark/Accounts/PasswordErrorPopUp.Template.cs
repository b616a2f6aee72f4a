/*
 * Supplies the wrong-password notice's text keys and routes its button through OnHideClick to
 * Hide.
 */
using Wrenmark.Engine;

namespace Wrenmark.Accounts;

public sealed partial class PasswordErrorPopUp
{
    public static readonly Template Template = NoticeWindow.Template<PasswordErrorPopUp>(PopUpType.PasswordError, "PasswordError.Title", "PasswordError.Message", w => w.OnHideClick);
}
