using Wrenmark.Engine.Audio;

namespace Wrenmark.Tests.Sound;

/// <summary>The sounds our synthesiser makes: heard, soft, short, ending without a click, and small; the loop without a seam.</summary>
public sealed class SoundMakingTests
{
    private const float FullScale = short.MaxValue;

    public static TheoryData<string> Effects => new(GameSounds.Effects.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_sound_is_heard_soft_short_and_dies_away_before_it_ends(string name)
    {
        var samples = GameSounds.Effects.Single(c => c.Name == name).Samples;
        var peak = samples.Max(s => Math.Abs((int)s)) / FullScale;
        Assert.InRange(peak, 0.2f, 0.5f);
        Assert.InRange((double)samples.Length / AudioSystem.SampleRate, 0.05, 1.5);
        // Cut off while still ringing, a sound ends in a click however it is faded.
        var tail = samples[^(AudioSystem.SampleRate / 50)..].Max(s => Math.Abs((int)s)) / FullScale;
        Assert.True(tail < peak * 0.05f, $"{name} still rings at {tail / peak:P0} of its peak when it ends");
    }

    [Fact]
    public void All_the_sounds_together_take_a_few_hundred_kilobytes()
    {
        var bytes = GameSounds.Effects.Sum(c => c.Samples.Length * sizeof(short));
        Assert.InRange(bytes, 50_000, 300_000);
    }

    [Fact]
    public void The_loop_is_soft_has_no_seam_and_renders_in_pieces_as_it_does_whole_without_allocating()
    {
        var music = new MeadowMusic();
        var lap = (int)music.LoopLength;
        var whole = new float[lap + 4000];
        music.Render(whole, 0);
        var peak = whole.Max(Math.Abs);
        Assert.InRange(peak, 0.05f, 0.35f);

        // Over the lap's end the loop moves no more from one sample to the next than anywhere inside it.
        var steps = whole.Zip(whole.Skip(1), (a, b) => Math.Abs(b - a)).ToArray();
        var inside = steps[..(lap - 2000)].Max();
        var seam = steps[(lap - 100)..(lap + 100)].Max();
        Assert.True(seam <= inside, $"a step of {seam} at the seam, at most {inside} elsewhere");
        Assert.Equal(whole[lap..(lap + 4000)], Render(music, 0, 4000));

        // The audio thread renders pieces of its own size, from any place, also across the end.
        var pieces = new float[6000];
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var at = 0; at < pieces.Length; at += 441) music.Render(pieces.AsSpan(at, Math.Min(441, pieces.Length - at)), lap - 3000 + at);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        Assert.Equal(whole[(lap - 3000)..(lap + 3000)], pieces);
    }

    private static float[] Render(MusicClip music, long from, int count)
    {
        var samples = new float[count];
        music.Render(samples, from);
        return samples;
    }
}
