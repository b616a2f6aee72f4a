/*
 * Keeps a runtime's frame clock. Advance runs first in a frame and sets the deltas, totals and
 * frame count that the later phases read; ConsumeFixedStep then tells whether this frame runs a
 * fixed step. The totals grow only by the deltas passed in, while Now and UtcNow read the clock
 * itself. The static Time forwards to the current runtime and throws when there is none.
 */
namespace Wrenmark.Engine;

/// <summary>Frame and wall-clock time, all read from one <see cref="TimeProvider"/>.</summary>
public sealed class FrameTime
{
    public const float FixedStep = 0.02f;
    private readonly TimeProvider _clock;
    private float _fixedAccumulator;

    internal FrameTime(TimeProvider clock) => _clock = clock;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the runtime started.</summary>
    public double SinceStart { get; private set; }
    public double UnscaledSinceStart { get; private set; }
    public int FrameCount { get; private set; }
    public float TimeScale { get; set; } = 1f;

    public DateTime Now => _clock.GetLocalNow().DateTime;
    public DateTime UtcNow => _clock.GetUtcNow().UtcDateTime;
    public TimeProvider Clock => _clock;

    internal void Advance(float unscaled)
    {
        // A negative or NaN delta counts as zero, so it can't turn the unscaled total back or into
        // NaN; the frame is still counted.
        if (unscaled < 0 || float.IsNaN(unscaled)) unscaled = 0;
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * TimeScale;
        SinceStart += DeltaTime;
        UnscaledSinceStart += unscaled;
        _fixedAccumulator += DeltaTime;
        FrameCount++;
    }

    internal bool ConsumeFixedStep()
    {
        if (_fixedAccumulator < FixedStep) return false;
        // The remainder drops whole steps, so a frame runs at most one: 0.05 s accumulated gives
        // one step and leaves about 0.01 s.
        _fixedAccumulator %= FixedStep;
        return true;
    }
}

/// <summary>Static access to the current runtime's time, for component code.</summary>
public static class Time
{
    private static FrameTime T => Runtime.Current.Time;
    public static float DeltaTime => T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static double SinceStart => T.SinceStart;
    public static double UnscaledSinceStart => T.UnscaledSinceStart;
    public static int FrameCount => T.FrameCount;
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
    /// <summary>Wall clock, local time zone.</summary>
    public static DateTime Now => T.Now;
    public static DateTime UtcNow => T.UtcNow;
}
