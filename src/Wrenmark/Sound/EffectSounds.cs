using static Wrenmark.Sound.Synth;

namespace Wrenmark.Sound;

/// <summary>
/// How each sound of the game is made: short and soft, struck wood and small bells, nothing harsh, the
/// loudest well under full scale. Notes are counted in semitones from A4.
/// </summary>
public static class EffectSounds
{
    /// <summary>A press: one small wooden tock.</summary>
    public static short[] Press()
    {
        var s = Buffer(0.11);
        Strike(s, 0, Note(7), 1, 0.025, Wood, slideTo: 0.85, slideSeconds: 0.02);
        Noise(s, 0, 0.25, 2500, 0.001, 0.004, seed: 1);
        return Finish(s, 0.3);
    }

    /// <summary>Eggs collected: three wooden notes climbing, E5 G5 C6.</summary>
    public static short[] Harvest()
    {
        var s = Buffer(0.55);
        int[] notes = [7, 10, 15];
        for (var i = 0; i < notes.Length; i++) Strike(s, i * 0.075, Note(notes[i]), 1 - i * 0.1, 0.11, Wood);
        return Finish(s, 0.42);
    }

    /// <summary>Coins counted: small bright clinks, each a little off the last.</summary>
    public static short[] Coins()
    {
        var s = Buffer(0.6);
        (double At, int Note, double Strength)[] clinks = [(0, 27, 1), (0.085, 31, 0.8), (0.16, 29, 0.9), (0.22, 34, 0.6)];
        foreach (var (at, note, strength) in clinks) Strike(s, at, Note(note), strength, 0.09, Bell, attack: 0.002);
        return Finish(s, 0.3);
    }

    /// <summary>A hen landing: a soft thump in the hay, a puff of dust and a little double cluck.</summary>
    public static short[] Land()
    {
        var s = Buffer(0.42);
        Strike(s, 0, 150, 1, 0.07, Sine, attack: 0.006, slideTo: 0.45, slideSeconds: 0.1);
        Noise(s, 0, 0.5, 700, 0.012, 0.07, seed: 2);
        Strike(s, 0.15, 560, 0.35, 0.035, Soft, attack: 0.006, slideTo: 0.7, slideSeconds: 0.04);
        Strike(s, 0.23, 620, 0.3, 0.035, Soft, attack: 0.006, slideTo: 0.7, slideSeconds: 0.04);
        return Finish(s, 0.45);
    }

    /// <summary>A cell unlocking: the latch clicks open, then a small chime rises, G5 C6 E6 G6.</summary>
    public static short[] Unlock()
    {
        var s = Buffer(0.95);
        Strike(s, 0, 1400, 0.5, 0.01, Wood, attack: 0.001);
        Noise(s, 0, 0.3, 3000, 0.001, 0.006, seed: 3);
        int[] notes = [10, 15, 19, 22];
        for (var i = 0; i < notes.Length; i++) Strike(s, 0.07 + i * 0.07, Note(notes[i]), 0.8, 0.22, Bell);
        return Finish(s, 0.4);
    }

    /// <summary>A refusal: two low, dull notes falling, E4 then C4; a shrug, not an alarm.</summary>
    public static short[] Refuse()
    {
        var s = Buffer(0.55);
        Strike(s, 0, Note(-5), 1, 0.09, Soft, attack: 0.012);
        Strike(s, 0.13, Note(-9), 1, 0.11, Soft, attack: 0.012);
        return Finish(s, 0.38);
    }

    /// <summary>A reward: a sparkling climb C6 E6 G6 C7 over a warm chord, and a glint at the end.</summary>
    public static short[] Reward()
    {
        var s = Buffer(1.3);
        foreach (var note in new[] { 3, 7, 10 }) Strike(s, 0, Note(note), 0.35, 0.45, Soft, attack: 0.04);
        int[] climb = [15, 19, 22, 27];
        for (var i = 0; i < climb.Length; i++) Strike(s, i * 0.07, Note(climb[i]), 0.8, 0.25, Bell);
        Strike(s, 0.34, Note(31), 0.3, 0.18, Bell);
        Strike(s, 0.41, Note(34), 0.25, 0.15, Bell);
        return Finish(s, 0.45);
    }

    /// <summary>A chat message arriving: a gentle ding-dong, A5 then E5.</summary>
    public static short[] Message()
    {
        var s = Buffer(0.8);
        Strike(s, 0, Note(12), 1, 0.16, Wood);
        Strike(s, 0.14, Note(7), 0.9, 0.2, Wood);
        return Finish(s, 0.32);
    }
}
