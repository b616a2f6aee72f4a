using System.Collections.Concurrent;

namespace Wrenmark.Engine.Audio;

/// <summary>
/// Mixes the sounds being played and the music into one mono stream at <see cref="AudioSystem.SampleRate"/>.
/// Any thread asks; the audio thread mixes, allocating nothing once it has run. Changes of level fade so
/// nothing clicks: the effects quickly, the music slowly, and a new loop only after the old has faded out.
/// </summary>
public sealed class AudioMixer : IAudioOutput
{
    /// <summary>Sounds at once; a new one past this takes the place of the oldest.</summary>
    public const int MaxVoices = 12;

    /// <summary>Asks waiting for the audio thread; more are dropped (a device that stopped asking for samples).</summary>
    public const int MaxWaiting = 64;

    public const float EffectsFadeSeconds = 0.02f;
    public const float MusicFadeSeconds = 0.5f;

    private const int Block = 1024;
    private const float ToFloat = 1f / 32768;

    private enum Ask { Play, Music, Levels }

    private readonly record struct Command(Ask Kind, short[]? Samples, MusicClip? Music, float A, float B);

    private struct Voice
    {
        public short[]? Samples;
        public int Position;
        public float Volume;
        public long Started;
    }

    private readonly ConcurrentQueue<Command> _asks = new();
    private int _waiting;
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly float[] _gains = new float[Block];
    private readonly float[] _music = new float[Block];
    private long _voicesStarted;
    private float _effects, _effectsTarget;
    private MusicClip? _playing, _wanted;
    private long _position;
    private float _musicGain, _musicTarget;
    private volatile string? _failure;

    /// <summary>Why the music stopped by itself (its rendering failed), once; null when it did not.</summary>
    public string? TakeFailure() => Interlocked.Exchange(ref _failure, null);

    public void Play(SoundClip clip, float volume)
    {
        var samples = clip.Samples;
        if (samples.Length > 0) Enqueue(new Command(Ask.Play, samples, null, Math.Clamp(volume, 0, 1), 0));
    }

    public void SetMusic(MusicClip? clip) => Enqueue(new Command(Ask.Music, null, clip, 0, 0));

    public void SetLevels(float effects, float music) =>
        Enqueue(new Command(Ask.Levels, null, null, Math.Clamp(effects, 0, 1), Math.Clamp(music, 0, 1)));

    private void Enqueue(Command command)
    {
        // Levels and music are state, never dropped; sounds are, when nothing is taking them.
        if (command.Kind == Ask.Play && Volatile.Read(ref _waiting) >= MaxWaiting) return;
        Interlocked.Increment(ref _waiting);
        _asks.Enqueue(command);
    }

    /// <summary>Sounds playing now.</summary>
    public int VoicesPlaying { get; private set; }

    /// <summary>Samples mixed so far, and the loudest of them (0–1): what reached the device.</summary>
    public long SamplesMixed => Volatile.Read(ref _mixed);

    public float Loudest => Volatile.Read(ref _loudest);

    private long _mixed;
    private float _loudest;

    /// <summary>The audio thread's side: writes the next samples of the mix into <paramref name="output"/>.</summary>
    public void Mix(Span<float> output)
    {
        TakeAsks();
        for (var from = 0; from < output.Length; from += Block)
            MixBlock(output.Slice(from, Math.Min(Block, output.Length - from)));
    }

    private void TakeAsks()
    {
        while (_asks.TryDequeue(out var ask))
        {
            Interlocked.Decrement(ref _waiting);
            switch (ask.Kind)
            {
                case Ask.Play: Start(ask.Samples!, ask.A); break;
                case Ask.Music: _wanted = ask.Music; break;
                case Ask.Levels: (_effectsTarget, _musicTarget) = (ask.A, ask.B); break;
            }
        }
    }

    private void Start(short[] samples, float volume)
    {
        var slot = 0;
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Samples is null) { slot = i; break; }
            if (_voices[i].Started < _voices[slot].Started) slot = i;
        }
        _voices[slot] = new Voice { Samples = samples, Position = 0, Volume = volume, Started = ++_voicesStarted };
    }

    private void MixBlock(Span<float> output)
    {
        output.Clear();
        var n = output.Length;
        var gains = _gains.AsSpan(0, n);
        _effects = Ramp(gains, _effects, _effectsTarget, EffectsFadeSeconds);
        var playing = 0;
        for (var v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (voice.Samples is not { } samples) continue;
            // Silenced, a sound is over rather than waiting to go on later.
            if (_effects == 0 && _effectsTarget == 0)
            {
                voice = default;
                continue;
            }
            var count = Math.Min(n, samples.Length - voice.Position);
            var source = samples.AsSpan(voice.Position, count);
            var scale = voice.Volume * ToFloat;
            for (var i = 0; i < count; i++) output[i] += source[i] * scale * gains[i];
            voice.Position += count;
            if (voice.Position >= samples.Length) voice = default;
            else playing++;
        }
        VoicesPlaying = playing;
        MixMusic(output);
        Limit(output);
        var loudest = _loudest;
        foreach (var sample in output) loudest = Math.Max(loudest, Math.Abs(sample));
        Volatile.Write(ref _loudest, loudest);
        Volatile.Write(ref _mixed, _mixed + n);
    }

    private void MixMusic(Span<float> output)
    {
        var n = output.Length;
        // A different loop waits for the one playing to fade out.
        var target = ReferenceEquals(_playing, _wanted) ? _musicTarget : 0;
        if (_playing is null || _musicGain == 0 && target == 0)
        {
            if (!ReferenceEquals(_playing, _wanted))
            {
                _playing = _wanted;
                _position = 0;
            }
            // Silent, the loop holds its place.
            if (_playing is null || _musicTarget == 0) return;
            target = _musicTarget;
        }
        var gains = _gains.AsSpan(0, n);
        _musicGain = Ramp(gains, _musicGain, target, MusicFadeSeconds);
        var music = _music.AsSpan(0, n);
        var clip = _playing;
        try
        {
            var lap = clip.LoopLength;
            clip.Render(music, lap > 0 ? _position % lap : _position);
            _position = lap > 0 ? (_position + n) % lap : _position + n;
        }
        catch (Exception e)
        {
            _failure = $"The music \"{clip.Name}\" stopped: {e.GetType().Name}: {e.Message}";
            _playing = _wanted = null;
            _musicGain = 0;
            return;
        }
        for (var i = 0; i < n; i++)
        {
            var s = music[i];
            // A loop that renders nonsense must not reach the speakers.
            if (!float.IsFinite(s)) s = 0;
            output[i] += s * gains[i];
        }
    }

    /// <summary>Fills <paramref name="gains"/> from <paramref name="from"/> towards <paramref name="to"/>, a full swing taking <paramref name="seconds"/>.</summary>
    private static float Ramp(Span<float> gains, float from, float to, float seconds)
    {
        if (from == to)
        {
            gains.Fill(from);
            return from;
        }
        var step = 1f / (seconds * AudioSystem.SampleRate);
        var g = from;
        for (var i = 0; i < gains.Length; i++)
        {
            g = g < to ? Math.Min(g + step, to) : Math.Max(g - step, to);
            gains[i] = g;
        }
        return g;
    }

    /// <summary>Several loud sounds at once bend softly under full scale instead of clipping.</summary>
    private static void Limit(Span<float> output)
    {
        const float knee = 0.8f, room = 1 - knee;
        for (var i = 0; i < output.Length; i++)
        {
            var s = output[i];
            var a = Math.Abs(s);
            if (a <= knee) continue;
            output[i] = MathF.CopySign(knee + room * MathF.Tanh((a - knee) / room), s);
        }
    }
}
