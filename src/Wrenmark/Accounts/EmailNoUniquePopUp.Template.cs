/*
 * Supplies the taken-address notice's text keys and routes its button through OnHideClick to Hide.
 */
using Wrenmark.Engine;

namespace Wrenmark.Accounts;

public sealed partial class EmailNoUniquePopUp
{
    public static readonly Template Template = NoticeWindow.Template<EmailNoUniquePopUp>(PopUpType.EmailNoUnique, "EmailNoUnique.Title", "EmailNoUnique.Message", w => w.OnHideClick);
}
