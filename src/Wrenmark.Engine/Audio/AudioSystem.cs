using Wrenmark.Engine.Platform;

namespace Wrenmark.Engine.Audio;

/// <summary>
/// A runtime's sounds: the clips the game made, by name, and the player's levels. The game asks for a
/// sound or a loop by name; what is audible goes to the host's <see cref="Output"/>. Nothing is heard
/// while the runtime is paused (its window in the background) unless <see cref="HeardInBackground"/>.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>Samples a second of every clip and of the output.</summary>
    public const int SampleRate = 22050;

    /// <summary>The same sound asked again sooner than this (a harvest of many hens at once) is heard once.</summary>
    public const double RepeatSeconds = 0.06;

    private readonly Runtime _runtime;
    private readonly Dictionary<string, SoundClip> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MusicClip> _music = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _lastPlayed = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);
    private IAudioOutput? _output;
    private float _effects = 1, _musicLevel = 1;
    private bool _heardInBackground;
    private MusicClip? _playing;
    private (float Effects, float Music)? _sent;

    internal AudioSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>The host's output; none plays nothing.</summary>
    public IAudioOutput? Output
    {
        get => _output;
        set
        {
            _output = value;
            _sent = null;
            if (_playing is not null) value?.SetMusic(_playing);
            SendLevels();
        }
    }

    public IReadOnlyCollection<SoundClip> Sounds => _sounds.Values;

    public void Add(SoundClip clip) => _sounds[clip.Name] = clip;

    public void Add(MusicClip clip) => _music[clip.Name] = clip;

    /// <summary>The player's level for effects, 0–1.</summary>
    public float EffectsLevel
    {
        get => _effects;
        set
        {
            _effects = Level(value);
            SendLevels();
        }
    }

    /// <summary>The player's level for music, 0–1.</summary>
    public float MusicLevel
    {
        get => _musicLevel;
        set
        {
            _musicLevel = Level(value);
            SendLevels();
        }
    }

    public bool HeardInBackground
    {
        get => _heardInBackground;
        set
        {
            _heardInBackground = value;
            SendLevels();
        }
    }

    /// <summary>Whether anything asked for now can be heard: not in the background, or heard there too.</summary>
    public bool Audible => !_runtime.IsPaused || _heardInBackground;

    /// <summary>The loop asked for, whether or not it is heard now.</summary>
    public string? Music => _playing?.Name;

    /// <summary>Plays the named sound once, if effects are heard now; an unknown name is warned about once.</summary>
    public void Play(string name, float volume = 1)
    {
        if (!_sounds.TryGetValue(name, out var clip))
        {
            if (_unknown.Add(name)) Log.Warning($"No sound is named \"{name}\"; nothing plays.");
            return;
        }
        if (_output is null || !Audible || _effects <= 0 || volume <= 0) return;
        var now = _runtime.Time.UnscaledSinceStart;
        if (_lastPlayed.TryGetValue(name, out var last) && now - last < RepeatSeconds) return;
        _lastPlayed[name] = now;
        _output.Play(clip, Math.Min(volume, 1));
    }

    /// <summary>Starts the named loop (the one playing goes on if it is the same); an unknown name stops the music.</summary>
    public void PlayMusic(string name)
    {
        if (!_music.TryGetValue(name, out var clip) && _unknown.Add(name)) Log.Warning($"No music is named \"{name}\".");
        if (ReferenceEquals(clip, _playing)) return;
        _playing = clip;
        _output?.SetMusic(clip);
    }

    public void StopMusic()
    {
        if (_playing is null) return;
        _playing = null;
        _output?.SetMusic(null);
    }

    /// <summary>The runtime went to the background or came back.</summary>
    internal void PauseChanged() => SendLevels();

    private void SendLevels()
    {
        var levels = Audible ? (_effects, _musicLevel) : (0f, 0f);
        if (_output is null || _sent == levels) return;
        _sent = levels;
        _output.SetLevels(levels.Item1, levels.Item2);
    }

    private static float Level(float value) => float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
}
