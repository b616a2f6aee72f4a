/*
 * Curves that turn a tween's elapsed fraction into the progress its Apply receives.
 */
namespace Wrenmark.Engine.Tweening;

public enum Ease { Linear, OutQuad, InQuad, InOutQuad, OutBack }

public static class Easing
{
    /// <summary>
    /// OutBack overshoots before settling at 1: t = 0.5 gives about 1.09. OutQuad falls to the
    /// default arm.
    /// </summary>
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f,
        Ease.OutBack => 1f + 2.70158f * MathF.Pow(t - 1f, 3f) + 1.70158f * MathF.Pow(t - 1f, 2f),
        _ => 1f - (1f - t) * (1f - t),
    };
}
