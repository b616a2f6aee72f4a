using Wrenmark.Engine;
using Wrenmark.Engine.Audio;
using Wrenmark.Engine.Data;

namespace Wrenmark.Sound;

/// <summary>
/// The player's sound switches, stored with the other settings: effects and music each on or off, and
/// whether the game is heard while its window is in the background (it is not, unless chosen).
/// </summary>
public static class SoundSettings
{
    public const string EffectsKey = "SoundEffects";
    public const string MusicKey = "Music";
    public const string BackgroundKey = "SoundInBackground";

    /// <summary>Raised when the player changes any of them.</summary>
    public static readonly StaticEvent<bool> Changed = new();

    public static bool Effects => PlayerPrefs.GetInt(EffectsKey, 1) != 0;
    public static bool Music => PlayerPrefs.GetInt(MusicKey, 1) != 0;
    public static bool InBackground => PlayerPrefs.GetInt(BackgroundKey, 0) != 0;

    public static void SetEffects(bool on) => Set(EffectsKey, on);
    public static void SetMusic(bool on) => Set(MusicKey, on);
    public static void SetInBackground(bool on) => Set(BackgroundKey, on);

    /// <summary>Hands the stored switches to a runtime's sounds.</summary>
    public static void Apply(AudioSystem audio)
    {
        audio.EffectsLevel = Effects ? 1 : 0;
        audio.MusicLevel = Music ? 1 : 0;
        audio.HeardInBackground = InBackground;
    }

    private static void Set(string key, bool on)
    {
        PlayerPrefs.SetInt(key, on ? 1 : 0);
        if (Runtime.HasCurrent) Apply(Runtime.Current.Audio);
        Changed.Raise(on);
    }
}
