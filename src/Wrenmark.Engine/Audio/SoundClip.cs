namespace Wrenmark.Engine.Audio;

/// <summary>
/// A short named sound: mono 16-bit samples at <see cref="AudioSystem.SampleRate"/>, made the first time
/// they are read (a host with no device never makes them) and then shared by every runtime.
/// </summary>
public sealed class SoundClip
{
    /// <summary>Longer sounds are music and belong in a <see cref="MusicClip"/>.</summary>
    public const double LongestSeconds = 4;

    private readonly Lazy<short[]> _samples;

    public SoundClip(string name, Func<short[]> render)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(render);
        Name = name;
        _samples = new Lazy<short[]>(() => Checked(name, render), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }

    /// <summary>The samples; empty when making them failed or gave no usable sound (said once in the log).</summary>
    public short[] Samples => _samples.Value;

    public bool IsMade => _samples.IsValueCreated;

    public double Seconds => (double)Samples.Length / AudioSystem.SampleRate;

    private static short[] Checked(string name, Func<short[]> render)
    {
        try
        {
            var samples = render();
            if (samples is null || samples.Length == 0) Platform.Log.Warning($"The sound \"{name}\" came out empty; it is left out.");
            else if (samples.Length > LongestSeconds * AudioSystem.SampleRate)
                Platform.Log.Warning($"The sound \"{name}\" lasts {(double)samples.Length / AudioSystem.SampleRate:0.0} s, longer than a sound may; it is left out.");
            else return samples;
        }
        catch (Exception e)
        {
            Platform.Log.Warning($"The sound \"{name}\" could not be made ({e.GetType().Name}: {e.Message}); it is left out.");
        }
        return [];
    }
}
