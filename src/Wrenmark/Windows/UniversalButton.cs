using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Windows;

/// <summary>Opens a window from any clickable object, without code of its own.</summary>
public sealed partial class UniversalButton : Component, IPointerClickHandler
{
    public PopUpType PopUpType;
    public bool ReturnToMenu;

    /// <summary>Runs after the window has opened, for a window that is filled anew each time (the timer's).</summary>
    public Action? Opened;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (ReturnToMenu) OpenPopUpAndReturnOnClose();
        else OpenPopUp();
    }

    public void OpenPopUp()
    {
        PopUpManager.Instance?.ShowPopUp(PopUpType, false);
        Opened?.Invoke();
    }

    public void OpenPopUpAndReturnOnClose()
    {
        PopUpManager.Instance?.ShowPopUp(PopUpType, true);
        Opened?.Invoke();
    }
}
