using Wrenmark.Engine;
using Wrenmark.Engine.Audio;

namespace Wrenmark.Sound;

/// <summary>
/// The game's sounds by name, made by our own code (<see cref="EffectSounds"/>, <see cref="MeadowMusic"/>)
/// the first time a device needs them and shared by every runtime, and the player's sound settings
/// applied to each runtime that plays them.
/// </summary>
public static class GameSounds
{
    public const string Press = "Press";
    public const string Harvest = "Harvest";
    public const string Coins = "Coins";
    public const string Land = "Land";
    public const string Unlock = "Unlock";
    public const string Refuse = "Refuse";
    public const string Reward = "Reward";
    public const string Message = "Message";
    public const string Music = "Meadow";

    public static IReadOnlyList<SoundClip> Effects { get; } =
    [
        new(Press, EffectSounds.Press),
        new(Harvest, EffectSounds.Harvest),
        new(Coins, EffectSounds.Coins),
        new(Land, EffectSounds.Land),
        new(Unlock, EffectSounds.Unlock),
        new(Refuse, EffectSounds.Refuse),
        new(Reward, EffectSounds.Reward),
        new(Message, EffectSounds.Message),
    ];

    private static readonly Lazy<MeadowMusic> Meadow = new(() => new MeadowMusic());

    private sealed class Installed;

    /// <summary>Gives the runtime the game's sounds and the player's settings; again, it does nothing.</summary>
    public static void Install(Runtime runtime)
    {
        if (runtime.Get<Installed>() is not null) return;
        runtime.Set(new Installed());
        foreach (var clip in Effects) runtime.Audio.Add(clip);
        runtime.Audio.Add(Meadow.Value);
        SoundSettings.Apply(runtime.Audio);
    }

    /// <summary>Plays one of the game's sounds in the current runtime.</summary>
    public static void Play(string name)
    {
        if (!Runtime.HasCurrent) return;
        Install(Runtime.Current);
        Sounds.Play(name);
    }

    /// <summary>The farm's loop, from the main scene on.</summary>
    public static void StartMusic()
    {
        if (!Runtime.HasCurrent) return;
        Install(Runtime.Current);
        Sounds.PlayMusic(Music);
    }
}
