/*
 * Creates transform tweens and registers them with the current runtime's runner, so they play
 * without a further call. The returned tween can still be configured or appended to a Sequence,
 * which takes it off the runner.
 */
using System.Numerics;

namespace Wrenmark.Engine.Tweening;

public static class TweenExtensions
{
    public static Tween TweenLocalMove(this Transform t, Vector3 to, float seconds) =>
        Start(new TransformTween(t, seconds, x => x.LocalPosition, (x, v) => x.LocalPosition = v, _ => to));

    /// <summary>
    /// Y and Z are captured when the tween begins and written back with X each time, so other
    /// changes to them are overwritten while it runs.
    /// </summary>
    public static Tween TweenLocalMoveX(this Transform t, float to, float seconds) =>
        Start(new TransformTween(t, seconds, x => x.LocalPosition, (x, v) => x.LocalPosition = v, start => start with { X = to }));

    public static Tween TweenLocalMoveY(this Transform t, float to, float seconds) =>
        Start(new TransformTween(t, seconds, x => x.LocalPosition, (x, v) => x.LocalPosition = v, start => start with { Y = to }));

    public static Tween TweenScale(this Transform t, Vector3 to, float seconds) =>
        Start(new TransformTween(t, seconds, x => x.LocalScale, (x, v) => x.LocalScale = v, _ => to));

    /// <summary>Hands a tween made by hand to the current runtime's runner.</summary>
    public static T Play<T>(this T tween) where T : Tween
    {
        // The runner ignores a tween it already holds, so playing one twice does not double its
        // speed.
        Runtime.Current.Tweens.Add(tween);
        return tween;
    }

    private static Tween Start(Tween tween)
    {
        Runtime.Current.Tweens.Add(tween);
        return tween;
    }
}
