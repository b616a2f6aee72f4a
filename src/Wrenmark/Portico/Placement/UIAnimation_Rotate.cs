using System.Collections;
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;

namespace Wrenmark;

/// <summary>Turns an element once around its vertical axis; a follow-up list holding the turn itself keeps it turning until stopped.</summary>
public sealed class UIAnimation_Rotate : UIAnimation
{
    public Transform? ElementToRotate;
    public float Speed = 0.1f;
    public bool currentlyLaunched;

    protected internal override IEnumerator Play()
    {
        if (currentlyLaunched) yield break;
        currentlyLaunched = true;
        if (ElementToRotate is null) Log.Error("No element to rotate in the UI animation of the element : " + Name);
        // Speed 0 would never finish the turn.
        var step = Speed > 0 ? Speed : 0.1f;
        for (float angle = 0; angle < 360; angle += step)
        {
            Turn(angle + step);
            yield return new WaitForEndOfFrame();
        }
        currentlyLaunched = false;
        if (AnimationToLaunchWhenFinish is not null) LaunchFollowUps();
        else Turn(0);
    }

    protected internal override IEnumerator End()
    {
        AnimationToLaunchWhenFinish = null;
        yield return null;
    }

    // The interface is flat: a turn about the vertical axis shows as the width folding and unfolding.
    private void Turn(float degrees)
    {
        if (ElementToRotate is null) return;
        var s = ElementToRotate.LocalScale;
        ElementToRotate.LocalScale = new Vector3(MathF.Cos(degrees * MathF.PI / 180f), s.Y, s.Z);
    }
}
