/*
 * Supplies the notice's text keys and binds its button to the inherited Hide.
 */
using Wrenmark.Engine;

namespace Wrenmark.Accounts;

public sealed partial class EmailCheckPopUp
{
    public static readonly Template Template = NoticeWindow.Template<EmailCheckPopUp>(PopUpType.EmailCheck, "EmailCheck.Title", "EmailCheck.Message", w => w.Hide);
}
