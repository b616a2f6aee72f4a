using Wrenmark.Engine;

namespace Wrenmark.Windows;

public sealed partial class PlayerNotFoundPopUp
{
    public static readonly Template Template = NoticeWindow.Template<PlayerNotFoundPopUp>(PopUpType.PlayerNotFound, "PlayerNotFound.Title", "PlayerNotFound.Message", w => w.OnHideClick);
}
