/*
 * Plays its steps in the order they were appended. TweenRunner calls Step each frame with the
 * elapsed time, and once that returns true it kills the sequence as complete, which runs the
 * completion actions.
 */
namespace Wrenmark.Engine.Tweening;

/// <summary>Tweens played one after another; it starts on the frame after it is built.</summary>
public sealed class Sequence : Tween
{
    private readonly List<Tween> _steps = new();
    private int _index;

    public Sequence()
    {
        Duration = 0f;
        Runtime.Current.Tweens.Add(this);
    }

    public Sequence Append(Tween tween)
    {
        // Tweens from TweenExtensions are already in the runner; left there, they would advance
        // twice a frame.
        Runtime.Current.Tweens.Remove(tween);
        tween.Owner = this;
        _steps.Add(tween);
        return this;
    }

    public Sequence AppendInterval(float seconds) => Append(new IntervalTween(seconds));

    public new Sequence OnComplete(Action action)
    {
        base.OnComplete(action);
        return this;
    }

    internal bool Step(float dt)
    {
        while (_index < _steps.Count)
        {
            var left = _steps[_index].Advance(dt);
            if (left < 0f) return false;
            // Left-over time goes to the next step: with 0.1 s and a step needing 0.04, the next
            // gets 0.06.
            dt = left;
            _index++;
        }
        return true;
    }

    protected override void Apply(float eased) { }
}
