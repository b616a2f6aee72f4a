namespace Wrenmark.Engine.Tweening;

/// <summary>
/// Motion that repeats until it is killed: each frame hands the phase (0 to 1 over the period) to a
/// callback. It runs through the tween runner like any tween, so the runtime sees that something moves.
/// </summary>
public sealed class LoopTween : Tween
{
    private readonly Action<float> _apply;
    private readonly GameObject? _owner;

    /// <param name="phase">Where in the period it starts, so copies side by side do not move in step.</param>
    public LoopTween(float period, Action<float> apply, float phase = 0, GameObject? owner = null)
    {
        Duration = MathF.Max(0.001f, period);
        Repeats = true;
        Ease = Ease.Linear;
        _apply = apply;
        _owner = owner;
        StartAt(phase - MathF.Floor(phase));
    }

    protected override void Apply(float phase) => _apply(phase);

    protected override bool TargetAlive() => _owner is null || _owner.IsAlive;
}
