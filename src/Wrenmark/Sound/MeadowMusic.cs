using Wrenmark.Engine.Audio;

namespace Wrenmark.Sound;

/// <summary>
/// The calm loop under the farm: sixteen bars at 84 beats a minute (about 46 s), a soft pad over C, A
/// minor, F and G, a low bass note on each bar and a few struck wooden notes of the pentatonic scale on
/// top. It is computed as it plays, every sample straight from the time in the lap, so it costs no memory
/// for its length, and a note ringing over the end of the lap rings on into the start of the next, so the
/// loop has no seam.
/// </summary>
public sealed class MeadowMusic : MusicClip
{
    public const int BeatSamples = Synth.Rate * 60 / 84;
    public const int Bars = 16;
    public const long Lap = (long)BeatSamples * 4 * Bars;

    /// <summary>Under the sounds: the loop sits about 6 dB below them.</summary>
    private const float Loudness = 0.5f;

    private enum Voice { Pad, Bass, Pluck }

    private readonly record struct Event(long Start, int Length, float Step, float Amplitude, Voice Voice);

    private readonly Event[] _events;

    public MeadowMusic() : base(GameSounds.Music) => _events = Compose();

    public override long LoopLength => Lap;

    // Chords by their notes in semitones from A4, two bars each: C, Am, F, G, twice.
    private static readonly int[][] Chords = [[-21, -9, -5, -2], [-24, -12, -9, -5], [-28, -16, -12, -9], [-26, -14, -10, -7]];

    // The tune, in eighths of a bar (8 per bar) and semitones from A4; a phrase of four bars, played on each chord pair.
    private static readonly (int Eighth, int Note)[] FirstPhrase = [(0, 7), (3, 10), (6, 12), (8, 10), (12, 7), (16, 3), (19, 7), (22, 5), (24, 7), (28, 10)];
    private static readonly (int Eighth, int Note)[] SecondPhrase = [(0, 12), (4, 15), (6, 12), (8, 10), (11, 7), (16, 5), (18, 7), (20, 3), (24, 5), (26, 3), (28, 0)];

    private static Event[] Compose()
    {
        var events = new List<Event>();
        var bar = BeatSamples * 4L;
        for (var b = 0; b < Bars; b += 2)
        {
            var chord = Chords[b / 2 % Chords.Length];
            // The pad holds two bars and fades into the next chord.
            foreach (var note in chord.Skip(1))
                events.Add(new Event(b * bar, (int)(bar * 2 + BeatSamples * 2), Step(note), 0.045f, Voice.Pad));
            events.Add(new Event(b * bar, BeatSamples * 4, Step(chord[0]), 0.16f, Voice.Bass));
            events.Add(new Event((b + 1) * bar, BeatSamples * 4, Step(chord[0]), 0.12f, Voice.Bass));
        }
        for (var phrase = 0; phrase < Bars / 4; phrase++)
        {
            var tune = phrase % 2 == 0 ? FirstPhrase : SecondPhrase;
            foreach (var (eighth, note) in tune)
                events.Add(new Event(phrase * 4 * bar + eighth * BeatSamples / 2, BeatSamples * 3, Step(note), 0.1f, Voice.Pluck));
        }
        return events.ToArray();
    }

    /// <summary>Phase advance per sample, in turns, of a note.</summary>
    private static float Step(int semitones) => (float)(Synth.Note(semitones) / Synth.Rate);

    public override void Render(Span<float> into, long position)
    {
        into.Clear();
        position = (position % Lap + Lap) % Lap;
        foreach (var e in _events)
        {
            // This lap's note, the last lap's still ringing, and the next lap's when the block runs past the end.
            var since = position - e.Start;
            Add(into, e, since);
            Add(into, e, since + Lap);
            Add(into, e, since - Lap);
        }
    }

    /// <summary>Adds the note at the samples of the block where 0 ≤ <paramref name="since"/> + i &lt; its length.</summary>
    private static void Add(Span<float> into, in Event e, long since)
    {
        var first = (int)Math.Clamp(-since, 0, into.Length);
        var last = (int)Math.Clamp(e.Length - since, 0, into.Length);
        for (var i = first; i < last; i++) into[i] += Loudness * e.Amplitude * Sound(e, since + i);
    }

    private static float Sound(in Event e, long t)
    {
        var phase = 2 * MathF.PI * (float)(t * (double)e.Step % 1.0);
        var seconds = (float)t / Synth.Rate;
        switch (e.Voice)
        {
            case Voice.Pad:
            {
                // Slow swell in and out, a slight second voice a little sharp for warmth.
                var x = (float)t / e.Length;
                var swell = MathF.Sin(MathF.PI * x);
                var warm = 2 * MathF.PI * (float)(t * (double)e.Step * 1.003 % 1.0);
                return swell * swell * (MathF.Sin(phase) + 0.6f * MathF.Sin(warm));
            }
            case Voice.Bass:
            {
                var rise = MathF.Min(1, seconds / 0.02f);
                var tail = 1 - (float)t / e.Length;
                return rise * MathF.Exp(-seconds / 0.9f) * tail * MathF.Sin(phase);
            }
            default:
            {
                var rise = MathF.Min(1, seconds / 0.004f);
                var tail = 1 - (float)t / e.Length;
                var overtone = 2 * MathF.PI * (float)(t * (double)e.Step * 3.93 % 1.0);
                return rise * tail * (MathF.Exp(-seconds / 0.45f) * MathF.Sin(phase) + 0.2f * MathF.Exp(-seconds / 0.06f) * MathF.Sin(overtone));
            }
        }
    }
}
