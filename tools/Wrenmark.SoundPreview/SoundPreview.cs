/*
 * Renders the game's sound effects and its looping music into WAV files. WriteAll fills the folder
 * and passes each run of 16-bit samples to WriteWav, which writes header and data by hand.
 */
using Wrenmark.Engine.Audio;
using Wrenmark.Sound;

namespace Wrenmark.SoundPreview;

public static class SoundPreview
{
    /// <summary>Each sound as &lt;name&gt;.wav, and &lt;music&gt;.wav: two laps of the loop, so the seam can be heard.</summary>
    public static void WriteAll(string dir)
    {
        Directory.CreateDirectory(dir);
        foreach (var clip in GameSounds.Effects) WriteWav(Path.Combine(dir, clip.Name + ".wav"), clip.Samples);
        var music = new MeadowMusic();
        var laps = new float[(int)music.LoopLength * 2];
        const int block = 512;
        // Each block is told its start position, so the second lap carries on from the first; the
        // last block is cut to what remains of the buffer.
        for (var at = 0; at < laps.Length; at += block)
            music.Render(laps.AsSpan(at, Math.Min(block, laps.Length - at)), at);
        WriteWav(Path.Combine(dir, music.Name + ".wav"), laps.Select(s => (short)Math.Clamp(s * short.MaxValue, short.MinValue, short.MaxValue)).ToArray());
    }

    /// <summary>A plain 16-bit mono PCM WAV file.</summary>
    public static void WriteWav(string path, short[] samples)
    {
        using var w = new BinaryWriter(File.Create(path));
        var bytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 1000 samples make 2000 data bytes and
        // 2036 here.
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(AudioSystem.SampleRate);
        w.Write(AudioSystem.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        foreach (var s in samples) w.Write(s);
    }
}
