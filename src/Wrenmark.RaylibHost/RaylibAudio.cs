using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wrenmark.Engine;
using Wrenmark.Engine.Audio;
using Wrenmark.Engine.Platform;

namespace Wrenmark.RaylibHost;

/// <summary>
/// The window's sound: the engine's mixer played through one Raylib audio stream that pulls its samples
/// on the audio thread. The device opens on a worker thread the first time anything is to be heard, so a
/// player with sound off never opens it and a slow or missing device never holds up a frame; until it is
/// open, sounds asked for are not played. Without a device the game stays silent and says so once.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    /// <summary>A device that has not answered by then is taken as missing; if it answers later it is used.</summary>
    public const double AnswerSeconds = 5;

    private enum State { Closed, Opening, Open, Missing }

    // The stream's callback has no context argument; there is one device per process.
    private static AudioMixer? _current;

    private readonly Runtime _runtime;
    private readonly AudioMixer _mixer = new();
    private readonly Action _onFrameEnd;
    private State _state;
    private Task<AudioDevice.Opened>? _opening;
    private readonly Stopwatch _waited = new();
    private bool _saidLate;
    private AudioStream _stream;
    private MusicClip? _music;
    private (float Effects, float Music) _levels;

    public RaylibAudio(Runtime runtime)
    {
        _runtime = runtime;
        _onFrameEnd = OnFrameEnd;
        runtime.FrameEndHooks.Add(_onFrameEnd);
    }

    /// <summary>Whether sound reaches a device.</summary>
    public bool IsOpen => _state == State.Open;

    private int _played;

    public void Play(SoundClip clip, float volume)
    {
        if (_state != State.Open) return;
        _mixer.Play(clip, volume);
        _played++;
    }

    public void SetMusic(MusicClip? clip)
    {
        _music = clip;
        if (_state == State.Open) _mixer.SetMusic(clip);
    }

    public void SetLevels(float effects, float music)
    {
        _levels = (effects, music);
        if (_state == State.Open) _mixer.SetLevels(effects, music);
        else if (_state == State.Closed && (effects > 0 || music > 0)) BeginOpening();
    }

    private void BeginOpening()
    {
        _state = State.Opening;
        // Made here, in the worker, rather than on the audio thread when first played.
        var sounds = _runtime.Audio.Sounds.ToArray();
        _waited.Start();
        _opening = Task.Run(() =>
        {
            var opened = AudioDevice.Open();
            if (!opened.Ready) return opened;
            foreach (var sound in sounds) _ = sound.Samples;
            StartStream();
            return opened;
        });
    }

    private void StartStream()
    {
        Volatile.Write(ref _current, _mixer);
        _stream = Raylib.LoadAudioStream(AudioSystem.SampleRate, 32, 1);
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            if (Volatile.Read(ref _current) is { } mixer) mixer.Mix(output);
            else output.Clear();
        }
        catch
        {
            // Nothing may leave a callback from native code; a failed mix is silence.
            output.Clear();
        }
    }

    private void OnFrameEnd()
    {
        if (_state == State.Open)
        {
            if (_mixer.TakeFailure() is { } failure) Log.Warning(failure);
            return;
        }
        if (_state != State.Opening || _opening is not { } opening) return;
        if (!opening.IsCompleted)
        {
            if (!_saidLate && _waited.Elapsed.TotalSeconds >= AnswerSeconds)
            {
                _saidLate = true;
                Log.Info($"No audio device: none answered within {AnswerSeconds:0} s; the game is silent.");
            }
            return;
        }
        _opening = null;
        var result = opening.IsCompletedSuccessfully ? opening.Result : new AudioDevice.Opened(false, $"no audio device ({opening.Exception?.GetBaseException().Message})");
        if (!result.Ready)
        {
            _state = State.Missing;
            if (!_saidLate) Log.Info($"Sound: {result.Said}; the game is silent.");
            return;
        }
        _state = State.Open;
        _mixer.SetMusic(_music);
        _mixer.SetLevels(_levels.Effects, _levels.Music);
        Log.Info($"Sound through {result.Said}, {_waited.Elapsed.TotalMilliseconds:0} ms to open");
    }

    /// <summary>For the log's last lines: what reached the device, if one was open.</summary>
    public string? Summary => _state != State.Open ? null
        : $"Sound: {(double)_mixer.SamplesMixed / AudioSystem.SampleRate:0.0} s mixed, {_played} sounds played, the loudest sample at {Decibels(_mixer.Loudest)}";

    private static string Decibels(float level) => level > 0 ? $"{20 * Math.Log10(level):0} dB" : "silence";

    public void Dispose()
    {
        _runtime.FrameEndHooks.Remove(_onFrameEnd);
        // A device still opening is left to the process's end: closing it now could wait on what hangs.
        if (_opening is { IsCompleted: true } done && done.IsCompletedSuccessfully && done.Result.Ready) _state = State.Open;
        if (_state != State.Open) return;
        _state = State.Closed;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        Volatile.Write(ref _current, null);
    }
}
