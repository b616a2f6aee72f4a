using System.Collections;
using Wrenmark.Engine;

namespace Wrenmark;

/// <summary>Opens or closes a window as a step of an animation chain, so an animator can sequence it.</summary>
public sealed class UIAnimation_Window : UIAnimation
{
    public PopUpType Window;
    public bool Close;

    protected internal override IEnumerator Play()
    {
        if (PopUpManager.Instance is { } windows)
        {
            if (Close) windows.HideIfPosible(Window);
            else windows.ShowPopUp(Window, null);
        }
        yield return new WaitForSeconds(PopUpBase.AnimationSeconds);
        LaunchFollowUps();
    }
}
