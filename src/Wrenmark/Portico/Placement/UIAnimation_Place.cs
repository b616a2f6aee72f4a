/*
 * Slides one element to its end position, waits the configured seconds and then launches the
 * follow-ups, while a flag held for the whole run makes a second Play end at once without moving
 * or launching anything.
 */
using System.Collections;
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;

namespace Wrenmark;

/// <summary>Slides an element to a destination, waits, then starts what follows.</summary>
public sealed class UIAnimation_Place : UIAnimation
{
    public PlaceUIElement? ElementToMove;
    public float HorizontalDestination, VerticalDestination, PortraitHorizontalDestination, PortraitVerticalDestination;
    public int Speed = 1;
    public int Duration;
    public bool currentlyLaunched;

    protected internal override IEnumerator Play()
    {
        if (currentlyLaunched) yield break;
        currentlyLaunched = true;
        if (ElementToMove is not null)
        {
            var slide = Slide(ElementToMove, Speed, HorizontalDestination, VerticalDestination, PortraitHorizontalDestination, PortraitVerticalDestination);
            while (slide.MoveNext()) yield return slide.Current;
        }
        if (Duration > 0) yield return new WaitForSeconds(Duration);
        // Cleared before the follow-ups start, so a chain that leads back to this animation can
        // play it again.
        currentlyLaunched = false;
        LaunchFollowUps();
    }
}
