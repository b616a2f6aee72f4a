namespace Wrenmark.Engine.Audio;

/// <summary>What the runtime asked its output for, and when: the headless host's output, read by tests.</summary>
public sealed class AudioRecorder(Runtime runtime) : IAudioOutput
{
    public enum Kind { Sound, Music, Levels }

    /// <param name="Name">The sound or loop; null for music stopped, and for levels.</param>
    /// <param name="Seconds">Unscaled seconds since the runtime started.</param>
    public readonly record struct Entry(Kind Kind, string? Name, float Volume, float Effects, float Music, double Seconds, int Frame);

    private readonly List<Entry> _entries = [];
    private float _effects, _music;

    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>The sounds played, oldest first.</summary>
    public IEnumerable<string> Played => _entries.Where(e => e.Kind == Kind.Sound).Select(e => e.Name!);

    /// <summary>The loop last asked for, or null.</summary>
    public string? Music => _entries.LastOrDefault(e => e.Kind == Kind.Music).Name;

    /// <summary>The levels last set.</summary>
    public (float Effects, float Music) Levels => (_effects, _music);

    public void Clear() => _entries.Clear();

    public void Play(SoundClip clip, float volume) => Add(Kind.Sound, clip.Name, volume);

    public void SetMusic(MusicClip? clip) => Add(Kind.Music, clip?.Name, 0);

    public void SetLevels(float effects, float music)
    {
        (_effects, _music) = (effects, music);
        Add(Kind.Levels, null, 0);
    }

    private void Add(Kind kind, string? name, float volume) =>
        _entries.Add(new Entry(kind, name, volume, _effects, _music, runtime.Time.UnscaledSinceStart, runtime.Time.FrameCount));
}
