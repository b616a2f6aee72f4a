/*
 * Supplies the unknown-address notice's text keys and routes its button through OnHideClick to
 * Hide.
 */
using Wrenmark.Engine;

namespace Wrenmark.Accounts;

public sealed partial class PlayerNotFoundPopUp
{
    public static readonly Template Template = NoticeWindow.Template<PlayerNotFoundPopUp>(PopUpType.PlayerNotFound, "PlayerNotFound.Title", "PlayerNotFound.Message", w => w.OnHideClick);
}
