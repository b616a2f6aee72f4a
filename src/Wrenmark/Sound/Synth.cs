using Wrenmark.Engine.Audio;

namespace Wrenmark.Sound;

/// <summary>
/// The small synthesiser the sounds are made with: struck tones (a few partials, each dying away at its
/// own pace, as a wooden bar or a bell does), soft filtered noise, and a finish that scales a sound to
/// its peak and fades its ends so it never clicks.
/// </summary>
public static class Synth
{
    public const int Rate = AudioSystem.SampleRate;

    /// <summary>A partial of a struck tone: its frequency as a multiple of the note's, its strength, how fast it dies (seconds to 1/e).</summary>
    public readonly record struct Partial(double Ratio, double Amplitude, double Decay);

    /// <summary>A wooden bar: the fundamental rings, the bright overtone is gone almost at once.</summary>
    public static readonly Partial[] Wood = [new(1, 1, 1), new(3.93, 0.22, 0.12), new(9.2, 0.05, 0.04)];

    /// <summary>A small bell: inharmonic partials that ring together.</summary>
    public static readonly Partial[] Bell = [new(1, 1, 1), new(2.0, 0.35, 0.7), new(2.76, 0.28, 0.5), new(5.4, 0.1, 0.25)];

    /// <summary>Rounded and dull: a fundamental with a little of its third.</summary>
    public static readonly Partial[] Soft = [new(1, 1, 1), new(3, 0.08, 0.6)];

    public static readonly Partial[] Sine = [new(1, 1, 1)];

    public static float[] Buffer(double seconds) => new float[(int)Math.Ceiling(seconds * Rate)];

    /// <summary>Frequency of a note counted in semitones from A4 (440 Hz).</summary>
    public static double Note(int semitonesFromA4) => 440 * Math.Pow(2, semitonesFromA4 / 12.0);

    /// <summary>
    /// Adds a struck tone at <paramref name="at"/> seconds: <paramref name="attack"/> seconds to its peak,
    /// then each partial dies by its own decay times <paramref name="decay"/>; the pitch may slide to
    /// <paramref name="slideTo"/> (as a multiple) over <paramref name="slideSeconds"/>.
    /// </summary>
    public static void Strike(float[] into, double at, double frequency, double amplitude, double decay, Partial[] partials,
        double attack = 0.004, double slideTo = 1, double slideSeconds = 0.05)
    {
        var start = (int)(at * Rate);
        var longest = partials.Max(p => p.Decay) * decay;
        var end = Math.Min(into.Length, start + (int)((attack + longest * 7) * Rate));
        Span<double> phase = stackalloc double[partials.Length];
        for (var i = Math.Max(start, 0); i < end; i++)
        {
            var t = (double)(i - start) / Rate;
            var slide = slideTo == 1 ? 1 : 1 + (slideTo - 1) * Math.Min(1, t / slideSeconds);
            var rise = t < attack ? Math.Sin(Math.PI / 2 * t / attack) : 1;
            var sum = 0.0;
            for (var k = 0; k < partials.Length; k++)
            {
                var p = partials[k];
                phase[k] += 2 * Math.PI * frequency * p.Ratio * slide / Rate;
                var fall = t < attack ? 1 : Math.Exp(-(t - attack) / (p.Decay * decay));
                sum += p.Amplitude * fall * Math.Sin(phase[k]);
            }
            into[i] += (float)(amplitude * rise * sum);
        }
    }

    /// <summary>Adds soft noise through a low-pass at <paramref name="cutoff"/> Hz, rising over <paramref name="attack"/> and dying by <paramref name="decay"/>.</summary>
    public static void Noise(float[] into, double at, double amplitude, double cutoff, double attack, double decay, int seed)
    {
        var random = new Random(seed);
        var start = (int)(at * Rate);
        var end = Math.Min(into.Length, start + (int)((attack + decay * 7) * Rate));
        var a = 1 - Math.Exp(-2 * Math.PI * cutoff / Rate);
        double low = 0, lower = 0;
        for (var i = Math.Max(start, 0); i < end; i++)
        {
            var t = (double)(i - start) / Rate;
            var envelope = t < attack ? t / attack : Math.Exp(-(t - attack) / decay);
            // Two poles: a gentle slope, no hiss.
            low += a * (random.NextDouble() * 2 - 1 - low);
            lower += a * (low - lower);
            into[i] += (float)(amplitude * envelope * lower * 3);
        }
    }

    /// <summary>Scales the sound so its loudest sample is <paramref name="peak"/>, fades the last few milliseconds, and makes 16-bit samples.</summary>
    public static short[] Finish(float[] sound, double peak)
    {
        var loudest = 0f;
        foreach (var s in sound) loudest = Math.Max(loudest, Math.Abs(s));
        var scale = loudest > 0 ? peak / loudest : 0;
        var fade = Math.Min(sound.Length, Rate / 200);
        var samples = new short[sound.Length];
        for (var i = 0; i < sound.Length; i++)
        {
            var edge = i >= sound.Length - fade ? (double)(sound.Length - i) / fade : 1;
            samples[i] = (short)Math.Clamp(Math.Round(sound[i] * scale * edge * short.MaxValue), short.MinValue, short.MaxValue);
        }
        return samples;
    }
}
