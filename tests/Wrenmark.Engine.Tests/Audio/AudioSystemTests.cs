/*
 * Checks the rules AudioSystem applies between the game asking for a sound and the output
 * receiving it: levels, background silence, repeats, unknown names and clips that fail. The output
 * is a recorder, reached as Host.Audio, so tests compare the names, levels and frames it noted and
 * no audio is needed. Time passes only when a test steps a frame, and SetPaused stands for the
 * window going to the background.
 */
using Wrenmark.Engine.Audio;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Engine.Tests.Audio;

public sealed class AudioSystemTests : EngineTest
{
    private sealed class Loop() : MusicClip("Loop")
    {
        public override long LoopLength => 100;
        public override void Render(Span<float> into, long position) => into.Fill(0.1f);
    }

    private AudioSystem Audio => Runtime.Audio;

    /// <summary>
    /// xUnit builds a new instance for each test, so these names are registered afresh before every
    /// one. Sounds and music are asked for by the name given here.
    /// </summary>
    public AudioSystemTests()
    {
        Audio.Add(new SoundClip("Tock", () => [1, 2, 3]));
        Audio.Add(new SoundClip("Chime", () => [1, 2, 3]));
        Audio.Add(new Loop());
    }

    // effects level, paused (window in the background), heard in the background -> heard
    [Theory]
    [InlineData(1f, false, false, true)]
    [InlineData(0f, false, false, false)]
    [InlineData(1f, true, false, false)]
    [InlineData(1f, true, true, true)]
    [InlineData(0f, true, true, false)]
    public void A_sound_reaches_the_output_only_while_effects_are_on_and_the_game_is_heard(float effects, bool paused, bool inBackground, bool heard)
    {
        Audio.EffectsLevel = effects;
        Audio.HeardInBackground = inBackground;
        // The pause comes before Play because the decision is made when the sound is asked for: an
        // unheard sound is not kept for later.
        Runtime.SetPaused(paused);
        Audio.Play("Tock");
        Assert.Equal(heard ? ["Tock"] : [], Host.Audio.Played);
    }

    [Fact]
    public void Going_to_the_background_silences_both_levels_and_coming_back_restores_them()
    {
        Audio.EffectsLevel = 1;
        Audio.MusicLevel = 0.5f;
        Audio.PlayMusic("Loop");
        // The pair is the effects level, then the music level.
        Assert.Equal((1f, 0.5f), Host.Audio.Levels);

        Runtime.SetPaused(true);
        Assert.Equal((0f, 0f), Host.Audio.Levels);
        // The loop asked for stays asked for: it goes on where it was when the window comes back.
        Assert.Equal("Loop", Audio.Music);
        Runtime.SetPaused(false);
        Assert.Equal((1f, 0.5f), Host.Audio.Levels);

        // With this set, the same pause that gave (0, 0) above leaves the levels as they were.
        Audio.HeardInBackground = true;
        Runtime.SetPaused(true);
        Assert.Equal((1f, 0.5f), Host.Audio.Levels);
    }

    [Fact]
    public void The_same_sound_asked_again_at_once_is_heard_once_and_another_sound_is_not_held_back()
    {
        Audio.Play("Tock");
        Audio.Play("Tock");
        Audio.Play("Chime");
        // The second Tock comes at time 0 and the third half a repeat span after the first, so
        // both are dropped. The fourth comes one and a half spans after the first and is heard,
        // while Chime is judged by its own name and passes at once.
        Host.StepFrame((float)AudioSystem.RepeatSeconds / 2);
        Audio.Play("Tock");
        Host.StepFrame((float)AudioSystem.RepeatSeconds);
        Audio.Play("Tock");
        Assert.Equal(["Tock", "Chime", "Tock"], Host.Audio.Played);
        // Two frames were stepped before the last Tock, so its entry carries frame 2.
        Assert.Equal(2, Host.Audio.Entries.Last().Frame);
    }

    [Fact]
    public void The_same_loop_asked_again_keeps_playing_and_an_output_given_later_hears_the_state_so_far()
    {
        Audio.PlayMusic("Loop");
        Audio.PlayMusic("Loop");
        Assert.Single(Host.Audio.Entries, e => e.Kind == AudioRecorder.Kind.Music);

        Audio.MusicLevel = 0.25f;
        var later = new AudioRecorder(Runtime);
        // Assigning the output passes on the current loop and levels, although both were set
        // before this recorder existed. The effects level was not touched and shows its starting
        // value of 1.
        Audio.Output = later;
        Assert.Equal("Loop", later.Music);
        Assert.Equal((1f, 0.25f), later.Levels);

        Audio.StopMusic();
        Assert.Null(later.Music);
    }

    [Fact]
    public void An_unknown_name_plays_nothing_and_is_warned_about_once()
    {
        var warnings = new List<string>();
        Log.MessageReceived.Add(m => { if (m.Level == LogLevel.Warning) warnings.Add(m.Message); });
        Audio.Play("Nope");
        // Asked twice so that a warning per call would show as two entries.
        Audio.Play("Nope");
        Assert.Empty(Host.Audio.Played);
        Assert.Single(warnings, w => w.Contains("\"Nope\""));
    }

    // A sound whose making fails is left out, said once, and plays as silence rather than stopping the game.
    public static TheoryData<string, Func<short[]>, string> BadSounds => new()
    {
        { "throws", () => throw new InvalidOperationException("broken recipe"), "broken recipe" },
        { "empty", () => [], "came out empty" },
        { "too long", () => new short[(int)(SoundClip.LongestSeconds * AudioSystem.SampleRate) + 1], "longer than a sound may" },
    };

    /// <summary>
    /// The rows cover a render that throws, one that returns no samples, and one a single sample
    /// over the longest length allowed.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSounds))]
    public void A_sound_that_cannot_be_made_is_left_out_with_a_warning(string _, Func<short[]> render, string said)
    {
        var warnings = new List<string>();
        Log.MessageReceived.Add(m => { if (m.Level == LogLevel.Warning) warnings.Add(m.Message); });
        var clip = new SoundClip("Bad", render);
        Assert.Empty(clip.Samples);
        // Reading Samples is what runs the render. The second read must give the same empty result
        // without a second warning.
        Assert.Empty(clip.Samples);
        Assert.Single(warnings, w => w.Contains(said));

        var mixer = new AudioMixer();
        mixer.SetLevels(1, 1);
        mixer.Play(clip, 1);
        // Filled by the mixer from a clip with no samples, which must neither throw nor leave
        // anything but zeros.
        var output = new float[64];
        mixer.Mix(output);
        Assert.All(output, s => Assert.Equal(0, s));
    }
}
