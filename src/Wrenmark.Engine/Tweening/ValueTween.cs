namespace Wrenmark.Engine.Tweening;

/// <summary>A tween that hands its eased progress to a callback: fades, counters, anything not a transform.</summary>
public sealed class ValueTween : Tween
{
    private readonly Action<float> _apply;
    private readonly GameObject? _owner;

    public ValueTween(float seconds, Action<float> apply, GameObject? owner = null)
    {
        Duration = MathF.Max(0f, seconds);
        _apply = apply;
        _owner = owner;
    }

    protected override void Apply(float eased) => _apply(eased);

    protected override bool TargetAlive() => _owner is null || _owner.IsAlive;
}
