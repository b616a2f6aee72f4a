using System.Collections;
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;

namespace Wrenmark;

/// <summary>Plays its animations in order, each once the previous one has finished.</summary>
public sealed class UIAnimator : Component
{
    public List<UIAnimation> Animations = new();

    public Coroutine OneAfterTheOther() => StartCoroutine(PlayAll());

    private IEnumerator PlayAll()
    {
        foreach (var animation in Animations.ToArray())
            if (EngineObject.Exists(animation)) yield return animation.Launch();
    }
}
