using System.Collections;
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;

namespace Wrenmark;

/// <summary>
/// Slides a message panel in and, after the message's time, has its hide animation slide it out. A newer
/// alert takes the panel over: only the newest run hides it.
/// </summary>
public sealed class UIAnimation_Alert : UIAnimation
{
    public PlaceUIElement? ElementToMove;
    public float HorizontalDestination, VerticalDestination, PortraitHorizontalDestination, PortraitVerticalDestination;
    public int Speed = 1;
    public Text? MessageField;
    public int MessageDuration = 5;
    public UIAnimation_Alert? HideAnimation;

    public static string Message => PlacementState.Current.AlertMessage;

    public void Show(string message, int duration)
    {
        PlacementState.Current.AlertMessage = message;
        if (duration is >= 0 and <= 100) MessageDuration = duration;
        Launch();
    }

    protected internal override IEnumerator Play()
    {
        var state = PlacementState.Current;
        var id = Guid.NewGuid();
        state.IdOfLastAlert = id;
        if (MessageField is null) Log.Error("[UIAnimation_Alert] MessageField is null.");
        else MessageField.Value = state.AlertMessage;
        if (ElementToMove is not null)
        {
            var slide = Slide(ElementToMove, Speed, HorizontalDestination, VerticalDestination, PortraitHorizontalDestination, PortraitVerticalDestination);
            while (slide.MoveNext()) yield return slide.Current;
        }
        LaunchFollowUps();
        yield return new WaitForSeconds(MessageDuration);
        if (HideAnimation is not null && state.IdOfLastAlert == id) HideAnimation.Show("", 0);
    }
}
