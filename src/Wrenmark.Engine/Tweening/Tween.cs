namespace Wrenmark.Engine.Tweening;

/// <summary>A value animated over time; a sequence drives its children itself.</summary>
public abstract class Tween
{
    private Action? _onComplete;

    public float Duration { get; protected init; }
    public float Elapsed { get; private set; }

    /// <summary>A repeating tween wraps round at its end instead of finishing.</summary>
    protected bool Repeats { get; init; }
    public Ease Ease { get; set; } = Ease.OutQuad;
    public bool UnscaledTime { get; set; }

    /// <summary>False once the tween completed or was killed.</summary>
    public bool IsActive { get; private set; } = true;

    internal Sequence? Owner { get; set; }

    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to the end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            if (Elapsed == 0f) Begin(); // the end is worked out from the start value
            Elapsed = Duration;
            Apply(1f);
            Finish();
        }
        IsActive = false;
    }

    /// <summary>Advances by <paramref name="dt"/>; returns the time left over once finished.</summary>
    internal float Advance(float dt)
    {
        if (!IsActive) return dt;
        if (!TargetAlive()) { IsActive = false; return dt; }
        if (Elapsed == 0f) Begin();
        if (Repeats && Duration > 0f)
        {
            Elapsed = (Elapsed + dt) % Duration;
            Apply(Easing.Evaluate(Ease, Elapsed / Duration));
            return -1f;
        }
        var left = Elapsed + dt - Duration;
        Elapsed = Math.Min(Duration, Elapsed + dt);
        var t = Duration <= 0f ? 1f : Elapsed / Duration;
        Apply(Easing.Evaluate(Ease, t));
        if (left < 0f) return -1f;
        IsActive = false;
        Finish();
        return left;
    }

    private void Finish() => _onComplete?.Invoke();

    /// <summary>Starts part way through, as a fraction of the duration.</summary>
    protected void StartAt(float fraction) => Elapsed = Math.Clamp(fraction, 0f, 1f) * Duration;

    /// <summary>Captures the start value when the tween first runs.</summary>
    protected virtual void Begin() { }

    protected abstract void Apply(float eased);

    protected virtual bool TargetAlive() => true;
}
