using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Windows;

/// <summary>Opens a window from any clickable object, without code of its own.</summary>
public sealed partial class UniversalButton : Component, IPointerClickHandler
{
    public PopUpType PopUpType;
    public bool ReturnToMenu;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (ReturnToMenu) OpenPopUpAndReturnOnClose();
        else OpenPopUp();
    }

    public void OpenPopUp()
    {
        PopUpManager.Instance?.ShowPopUp(PopUpType, false);
        if (PopUpType == PopUpType.Timer) CheckTimerWindow();
    }

    public void OpenPopUpAndReturnOnClose()
    {
        PopUpManager.Instance?.ShowPopUp(PopUpType, true);
        if (PopUpType == PopUpType.Timer) CheckTimerWindow();
    }

    /// <summary>Refills the timer window with the current action.</summary>
    private static void CheckTimerWindow() => (PopUpManager.Instance?.GetPopUp(PopUpType.Timer) as TimerPopUp)?.LoadText();
}
