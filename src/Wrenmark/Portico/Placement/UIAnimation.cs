/*
 * Gives subclasses two coroutines to override, Play and End, which Launch and Stop start on this
 * component. Slide holds the shared movement, which a Play steps through itself, and
 * LaunchFollowUps starts the next animations; a subclass must call it, as nothing here does so
 * when Play ends.
 */
using System.Collections;
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;

namespace Wrenmark;

/// <summary>A frame-stepped animation of the placement kit, with the animations to start once it has finished.</summary>
public class UIAnimation : Component
{
    public List<UIAnimation>? AnimationToLaunchWhenFinish;

    public Coroutine Launch() => StartCoroutine(Play());

    /// <summary>
    /// Starts End beside whatever is running; a Play under way is not halted by this.
    /// </summary>
    public Coroutine Stop() => StartCoroutine(End());

    protected internal virtual IEnumerator Play()
    {
        yield return null;
    }

    protected internal virtual IEnumerator End()
    {
        yield return null;
    }

    protected void LaunchFollowUps()
    {
        // The list is copied first, so a launch that changes it cannot break the loop.
        foreach (var next in AnimationToLaunchWhenFinish?.ToArray() ?? []) next?.Launch();
    }

    /// <summary>
    /// Moves the element to the destination for the current orientation in 1000 / speed frames and
    /// then exactly onto it.
    /// </summary>
    internal static IEnumerator Slide(PlaceUIElement element, int speed, float h, float v, float portraitH, float portraitV)
    {
        var landscape = PlaceCanvas.IsLandscape();
        var (toH, toV) = landscape ? (h, v) : (portraitH, portraitV);
        var dh = Math.Abs(element.horizontalPosition - toH);
        var dv = Math.Abs(element.verticalPosition - toV);
        float signH = toH < element.horizontalPosition ? -1 : 1, signV = toV < element.verticalPosition ? -1 : 1;
        // Speed 300 gives 1000 / 300 = 3 steps: two moves of a third each, then the exact placing
        // after the loop; a speed outside 1 to 1000 jumps there at once.
        var steps = speed is <= 0 or > 1000 ? 0 : 1000 / speed;
        for (var counter = 1; counter < steps; counter++)
        {
            var stepH = signH * dh / steps;
            var stepV = signV * dv / steps;
            element.horizontalPosition += stepH;
            element.portraitHorizontalPosition += stepH;
            element.verticalPosition += stepV;
            element.portraitVerticalPosition += stepV;
            element.Place();
            yield return new WaitForEndOfFrame();
        }
        (element.horizontalPosition, element.verticalPosition) = (h, v);
        (element.portraitHorizontalPosition, element.portraitVerticalPosition) = (portraitH, portraitV);
        element.Place();
    }
}
