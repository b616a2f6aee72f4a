using Wrenmark.Engine;

namespace Wrenmark.Game;

/// <summary>
/// A moment a countdown counts to, told from the runtime's clock rather than added up a frame or a wait at a time:
/// frames slower than their cap, a still window stepped ten times a second or a window in the background would
/// otherwise make the countdown run slow, and two countdowns to one moment drift apart.
/// </summary>
public readonly struct Deadline
{
    private readonly long _from;
    private readonly TimeSpan _left;

    private Deadline(long from, TimeSpan left) => (_from, _left) = (from, left);

    /// <summary>The moment <paramref name="left"/> from now.</summary>
    public static Deadline In(TimeSpan left) => new(Runtime.Current.Clock.GetTimestamp(), left);

    /// <summary>Time left now; below zero once the moment has passed.</summary>
    public TimeSpan Left => _left - Runtime.Current.Clock.GetElapsedTime(_from);

    /// <summary>
    /// The whole seconds a countdown shows for <paramref name="left"/>: rounded up, so the last second reads 1 until
    /// it is over, and a millisecond's noise does not show a second early.
    /// </summary>
    public static TimeSpan Shown(TimeSpan left) =>
        left <= TimeSpan.Zero ? TimeSpan.Zero : TimeSpan.FromSeconds(Math.Ceiling(Math.Round(left.TotalSeconds, 3)));

    /// <summary>Seconds until the shown value next changes: the wait of a countdown that shows each second once.</summary>
    public static float ToNextSecond(TimeSpan left)
    {
        var fraction = Math.Round(left.TotalSeconds, 3) % 1;
        return fraction > 0 ? (float)fraction : 1f;
    }
}
