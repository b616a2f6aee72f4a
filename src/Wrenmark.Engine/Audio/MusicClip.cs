namespace Wrenmark.Engine.Audio;

/// <summary>
/// A named loop rendered as it plays, so it costs no memory for its length. Rendering runs on the audio
/// thread: it must not allocate, block or throw.
/// </summary>
public abstract class MusicClip(string name)
{
    public string Name { get; } = name;

    /// <summary>Samples (at <see cref="AudioSystem.SampleRate"/>) in one lap of the loop.</summary>
    public abstract long LoopLength { get; }

    /// <summary>
    /// Writes the loop's samples from <paramref name="position"/> (any value, counted in laps' samples from
    /// the start) into <paramref name="into"/>, overwriting it; the lap after the last sample of one is the
    /// first of the next.
    /// </summary>
    public abstract void Render(Span<float> into, long position);
}
