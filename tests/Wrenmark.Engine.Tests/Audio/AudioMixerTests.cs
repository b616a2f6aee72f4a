/*
 * Drives AudioMixer by hand, with no device: a test sets levels, starts sounds or music, and pulls
 * samples through Mix in device-sized pieces. Constant sounds and the Probe loop hold one flat
 * level, so an output sample can be worked out by multiplication and a jump between neighbours can
 * only come from the mixer. Levels move gradually, which is why the sound tests mix a stretch of
 * silence after SetLevels before they play anything.
 */
using Wrenmark.Engine.Audio;

namespace Wrenmark.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// Counted in samples, so Second / 10 is the number of samples in a tenth of a second.
    /// </summary>
    private const int Second = AudioSystem.SampleRate;

    /// <summary>A loop of a constant level that notes every position it is asked to render from.</summary>
    private sealed class Probe(string name, float level = 0.2f, bool fails = false) : MusicClip(name)
    {
        public readonly List<long> Asked = [];
        /// <summary>
        /// Longer than a test here ever plays, so the positions noted do not wrap round.
        /// </summary>
        public override long LoopLength => 10 * Second;

        public override void Render(Span<float> into, long position)
        {
            // Thrown before the position is noted, so a failing loop leaves Asked empty.
            if (fails) throw new InvalidOperationException("out of tune");
            Asked.Add(position);
            into.Fill(level);
        }
    }

    private static SoundClip Constant(short value, int length) => new("Constant", () => Enumerable.Repeat(value, length).ToArray());

    private static float[] Mix(AudioMixer mixer, int samples)
    {
        // The last piece may be shorter: 3000 samples are asked for as six pieces of 480 and one
        // of 120.
        var output = new float[samples];
        // In the pieces a device asks for.
        for (var at = 0; at < samples; at += 480) mixer.Mix(output.AsSpan(at, Math.Min(480, samples - at)));
        return output;
    }

    private static float LargestStep(float[] samples) => samples.Zip(samples.Skip(1)).Max(p => Math.Abs(p.Second - p.First));

    [Fact]
    public void A_sound_comes_out_at_its_volume_times_the_effects_level_and_then_ends()
    {
        var mixer = new AudioMixer();
        mixer.SetLevels(0.5f, 0);
        // Lets the effects level reach 0.5 first; without it the opening samples would still be on
        // the way up.
        Mix(mixer, Second / 10);
        mixer.Play(Constant(16384, 2000), 0.5f);
        var output = Mix(mixer, 3000);

        // 16384 of 32768 is 0.5, times the volume 0.5, times the level 0.5, gives 0.125.
        Assert.All(output[..2000], s => Assert.Equal(0.125f, s, 1e-4f));
        Assert.All(output[2000..], s => Assert.Equal(0, s));
        Assert.Equal(0, mixer.VoicesPlaying);
        Assert.Equal(0.125f, mixer.Loudest, 1e-4f);
    }

    [Fact]
    public void Silenced_the_effects_fade_out_without_a_click_and_the_sound_does_not_come_back()
    {
        var mixer = new AudioMixer();
        mixer.SetLevels(1, 0);
        Mix(mixer, Second / 10);
        mixer.Play(Constant(16384, Second), 1);
        Mix(mixer, 100);
        mixer.SetLevels(0, 0);
        var fading = Mix(mixer, Second / 10);
        // The clip lasts a whole second and has most of it left here, so silence from now on shows
        // that the sound was dropped and not merely muted.
        mixer.SetLevels(1, 0);
        var after = Mix(mixer, Second / 10);

        Assert.True(LargestStep(fading) < 0.01f, $"a step of {LargestStep(fading)}");
        Assert.Equal(0, fading[^1]);
        Assert.All(after, s => Assert.Equal(0, s));
    }

    [Fact]
    public void Music_at_level_zero_holds_its_place_and_goes_on_from_there()
    {
        var mixer = new AudioMixer();
        var loop = new Probe("Loop");
        mixer.SetMusic(loop);
        mixer.SetLevels(1, 1);
        var rising = Mix(mixer, Second);
        Assert.True(LargestStep(rising) < 0.001f, "the music starts with a click");
        Assert.Equal(0.2f, rising[^1], 1e-4f);

        mixer.SetLevels(1, 0);
        var falling = Mix(mixer, Second);
        // The start of the last piece rendered before the fade ended. A silent second must ask for
        // nothing further, and the next piece heard begins 480 samples later.
        var held = loop.Asked[^1];
        Mix(mixer, Second);
        Assert.Equal(held, loop.Asked[^1]);
        Assert.Equal(0, falling[^1]);

        mixer.SetLevels(1, 1);
        Mix(mixer, 480);
        Assert.Equal(held + 480, loop.Asked[^1]);
    }

    [Fact]
    public void Another_loop_begins_at_its_start_once_the_one_playing_has_faded_out()
    {
        var mixer = new AudioMixer();
        var first = new Probe("First", 0.2f);
        var second = new Probe("Second", 0.3f);
        mixer.SetMusic(first);
        mixer.SetLevels(1, 1);
        Mix(mixer, Second);
        mixer.SetMusic(second);
        var change = Mix(mixer, 2 * Second);

        Assert.True(LargestStep(change) < 0.001f, "the change of loop clicks");
        Assert.Equal(0, second.Asked[0]);
        // The first loop fades over the fade's time, then the second rises from silence.
        var switched = (int)(AudioMixer.MusicFadeSeconds * Second);
        // A crossfade from 0.2 to 0.3 would stay well above 0.002 throughout, so a near-zero
        // sample around the switch shows one loop ending before the next rises.
        Assert.True(change[(switched - 500)..(switched + 1000)].Min() < 0.002f, "the loops overlap instead of meeting in silence");
        Assert.Equal(0.3f, change[^1], 1e-4f);
    }

    [Fact]
    public void A_loop_that_fails_stops_once_with_its_reason_and_the_sounds_go_on()
    {
        var mixer = new AudioMixer();
        mixer.SetMusic(new Probe("Broken", fails: true));
        mixer.SetLevels(1, 1);
        Mix(mixer, Second / 10);
        mixer.Play(Constant(8192, 1000), 1);
        var output = Mix(mixer, 1000);

        Assert.Contains("out of tune", mixer.TakeFailure());
        // Taking the failure clears it, and the loop is not tried again, so the second call finds
        // nothing.
        Assert.Null(mixer.TakeFailure());
        Assert.Equal(0.25f, output[500], 1e-4f);
    }

    [Fact]
    public void Many_loud_sounds_bend_under_full_scale_and_a_new_one_past_the_limit_takes_the_oldest_place()
    {
        var mixer = new AudioMixer();
        mixer.SetLevels(1, 0);
        Mix(mixer, Second / 10);
        mixer.Play(Constant(short.MaxValue, 100), 1);
        // With the short sound before them this asks for one voice more than the limit.
        for (var i = 0; i < AudioMixer.MaxVoices; i++) mixer.Play(Constant(short.MaxValue, Second), 1);
        var output = Mix(mixer, 480);

        Assert.Equal(AudioMixer.MaxVoices, mixer.VoicesPlaying);
        Assert.All(output, s => Assert.InRange(s, 0.9f, 1f));
        // The short one was the oldest: the ones after it still play at full strength after its length.
        Assert.Equal(output[50], output[200], 1e-5f);
    }
}
