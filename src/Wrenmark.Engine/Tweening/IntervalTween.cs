/*
 * Lets time pass without changing anything, which gives a Sequence its pauses.
 */
namespace Wrenmark.Engine.Tweening;

internal sealed class IntervalTween : Tween
{
    public IntervalTween(float seconds) => Duration = Math.Max(0f, seconds);

    protected override void Apply(float eased) { }
}
