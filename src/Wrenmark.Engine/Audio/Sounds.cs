namespace Wrenmark.Engine.Audio;

/// <summary>Static access to the current runtime's sounds, for component code.</summary>
public static class Sounds
{
    public static AudioSystem System => Runtime.Current.Audio;

    /// <summary>Plays the named sound once; nothing happens without a runtime.</summary>
    public static void Play(string name, float volume = 1) => Runtime.CurrentOrNull?.Audio.Play(name, volume);

    public static void PlayMusic(string name) => Runtime.CurrentOrNull?.Audio.PlayMusic(name);

    public static void StopMusic() => Runtime.CurrentOrNull?.Audio.StopMusic();
}
