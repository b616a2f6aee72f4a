namespace Wrenmark.Engine.Audio;

/// <summary>Where the runtime's sounds go: the window's device, or a recorder without one.</summary>
public interface IAudioOutput
{
    /// <summary>Plays a sound once at <paramref name="volume"/> (0–1) of the effects level.</summary>
    void Play(SoundClip clip, float volume);

    /// <summary>The loop to play, or none; the same clip again keeps playing from where it is.</summary>
    void SetMusic(MusicClip? clip);

    /// <summary>
    /// Levels (0–1) for effects and music; what is sounding follows with a short fade. Music at 0 holds
    /// its place and goes on from there.
    /// </summary>
    void SetLevels(float effects, float music);
}
