/*
 * Drives AudioSource through a headless host and checks the result from two sides: the state the
 * source reports, and what the SilentAudioOutput says it was told to start and is still sounding.
 * A request such as Play or Pause is made first, then host.Step moves time on by a sixtieth of a
 * second per frame, and only then is the outcome read. Expected playback times are therefore frame
 * counts divided by 60. Two smaller classes at the end cover copied sources and an output that
 * throws.
 */
using Varkel.Engine.Audio;

namespace Varkel.Engine.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void Asking_to_play_every_frame_starts_the_clip_once()
    {
        using var host = AudioFixture.NewHost();
        var clip = new AudioClip("sounds/breath.wav", 2f);
        var source = host.Source(clip);

        for (int i = 0; i < 30; i++)
        {
            source.Play();
            host.Step();
        }

        Assert.Equal(1, host.Silent().StartCount(clip));
        Assert.True(source.IsPlaying);
        // Thirty frames of a sixtieth make 0.5 seconds, so the repeated Play calls neither
        // restarted the clip nor held it at its beginning.
        Assert.Equal(0.5f, source.PlaybackTime, 2);
    }

    [Fact]
    public void Restart_starts_a_playing_clip_over()
    {
        using var host = AudioFixture.NewHost();
        var clip = new AudioClip("sounds/breath.wav", 2f);
        var source = host.Source(clip);
        source.Play();
        host.Step(10);

        source.Restart();
        host.Step();

        Assert.Equal(2, host.Silent().StartCount(clip));
        // One frame after the restart the place is about 0.017 seconds; without it, eleven frames
        // would have given about 0.18.
        Assert.True(source.PlaybackTime < 0.05f);
    }

    /// <summary>
    /// Rows sit one frame either side of the end: 0.5 seconds is 30 frames, so 29 still plays and
    /// 31 does not. The exact frame is not tested, since float rounding could decide it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 29, true)]
    [InlineData(0.5f, 31, false)]
    [InlineData(1f, 59, true)]
    [InlineData(1f, 61, false)]
    public void A_clip_that_does_not_loop_ends_after_its_length(float length, int frames, bool stillPlaying)
    {
        using var host = AudioFixture.NewHost();
        var clip = new AudioClip("sounds/step.wav", length);
        var source = host.Source(clip);
        source.Play();

        host.Step(frames);

        Assert.Equal(stillPlaying, source.IsPlaying);
        Assert.Equal(stillPlaying, host.Silent().IsSounding(clip));
    }

    [Fact]
    public void A_looping_clip_wraps_around_and_goes_on()
    {
        using var host = AudioFixture.NewHost();
        var clip = new AudioClip("sounds/hum.wav", 1f);
        var source = host.Source(clip, "Ambience", loop: true);
        source.Play();

        host.Step(150);

        Assert.True(source.IsPlaying);
        // 150 frames are 2.5 seconds, so a one-second clip is halfway through its third pass.
        // Wrapping does not count as a new start, which is why the start count stays at one.
        Assert.InRange(source.PlaybackTime, 0.45f, 0.55f);
        Assert.Equal(1, host.Silent().StartCount(clip));
    }

    [Fact]
    public void Time_scale_zero_holds_effects_but_not_music_or_a_source_that_ignores_the_pause()
    {
        using var host = AudioFixture.NewHost();
        var effect = new AudioClip("sounds/drip.wav", 10f);
        var music = new AudioClip("sounds/menu.ogg", 100f);
        var ui = new AudioClip("sounds/click.wav", 10f);
        var effectSource = host.Source(effect, "Effects");
        var musicSource = host.Source(music, "Music");
        var uiSource = host.Source(ui, "Effects");
        uiSource.ignorePause = true;
        effectSource.Play();
        musicSource.Play();
        uiSource.Play();
        host.Step(6);
        float effectAt = effectSource.PlaybackTime;

        // The host goes on stepping while scaled time stands still, so anything that still moves
        // must run on unscaled time.
        host.World.Time.TimeScale = 0f;
        host.Step(60);

        var silent = host.Silent();
        Assert.False(silent.IsSounding(effect));
        Assert.True(silent.IsSounding(music));
        Assert.True(silent.IsSounding(ui));
        Assert.Equal(effectAt, effectSource.PlaybackTime, 3);
        // A source held by the time scale still counts as playing although the output is silent;
        // an explicit Pause, by contrast, makes IsPlaying false.
        Assert.True(effectSource.IsPlaying);
        // Six frames before the stop and sixty during it make about 1.1 seconds, so the music
        // never waited.
        Assert.True(musicSource.PlaybackTime > 1f);

        host.World.Time.TimeScale = 1f;
        host.Step();

        Assert.True(silent.IsSounding(effect));
        // Still one start: the voice was resumed and not played anew.
        Assert.Equal(1, silent.StartCount(effect));
    }

    [Fact]
    public void A_clip_played_during_the_pause_waits_for_the_game_to_go_on()
    {
        using var host = AudioFixture.NewHost();
        var clip = new AudioClip("sounds/drip.wav", 10f);
        var source = host.Source(clip);
        host.World.Time.TimeScale = 0f;

        source.Play();
        host.Step(5);
        // The request is remembered, but the output hears nothing of it until time moves again.
        Assert.Equal(0, host.Silent().StartCount(clip));

        host.World.Time.TimeScale = 1f;
        host.Step();
        Assert.Equal(1, host.Silent().StartCount(clip));
    }

    [Fact]
    public void Pause_keeps_the_place_and_unpause_goes_on_from_it_while_play_starts_over()
    {
        using var host = AudioFixture.NewHost();
        var clip = new AudioClip("sounds/radio.wav", 10f);
        var source = host.Source(clip);
        source.Play();
        host.Step(30);

        source.Pause();
        host.Step(30);
        Assert.True(source.IsPaused);
        Assert.False(source.IsPlaying);
        Assert.False(host.Silent().IsSounding(clip));
        float at = source.PlaybackTime;

        source.UnPause();
        host.Step();
        // UnPause goes on from the kept place, so one frame adds only about 0.017 seconds and the
        // output sees no second start.
        Assert.True(source.PlaybackTime > at && source.PlaybackTime < at + 0.05f);
        Assert.Equal(1, host.Silent().StartCount(clip));

        source.Pause();
        // Play on a paused source begins again from zero, unlike Play on one that is already
        // playing, which changes nothing.
        source.Play();
        host.Step();
        Assert.Equal(2, host.Silent().StartCount(clip));
        Assert.True(source.PlaybackTime < 0.05f);
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled_and_disabling_stops()
    {
        using var host = AudioFixture.NewHost();
        var clip = new AudioClip("sounds/hum.wav", 1f);
        var go = host.World.CreateObject("Ambience");
        // The object is switched off before the source is added, so clip and loop are set before
        // the source is first enabled. playOnAwake is not touched, so the test relies on it being
        // on by default.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;

        go.SetActive(true);
        host.Step();
        Assert.True(host.Silent().IsSounding(clip));

        source.Enabled = false;
        host.Step();
        Assert.False(host.Silent().IsSounding(clip));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Destroying_a_source_stops_its_clip_and_its_one_shots()
    {
        using var host = AudioFixture.NewHost();
        var clip = new AudioClip("sounds/hum.wav", 5f);
        var shot = new AudioClip("sounds/click.wav", 5f);
        var source = host.Source(clip, loop: true);
        source.Play();
        source.PlayOneShot(shot, 0.5f);
        host.Step();
        // The looping clip and the one-shot are two separate voices of one source; destroying the
        // object has to end both.
        Assert.Equal(2, host.Silent().Sounding.Count);

        host.World.Destroy(source.GameObject);
        host.Step();

        Assert.Empty(host.Silent().Sounding);
        Assert.Empty(host.Audio().Voices);
    }

    [Fact]
    public void One_shots_overlap_and_end_on_their_own()
    {
        using var host = AudioFixture.NewHost();
        var shot = new AudioClip("sounds/click.wav", 0.25f);
        var source = host.Source(shot);

        source.PlayOneShot(shot);
        host.Step(5);
        source.PlayOneShot(shot, 0.5f);
        host.Step();
        // Read before the next steps, while both shots overlap: the first is about 0.1 seconds
        // into its 0.25. Thirty more frames take both past their end.
        int together = host.Silent().Sounding.Count;
        host.Step(30);

        Assert.Equal(2, together);
        Assert.Empty(host.Silent().Sounding);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_new_output_takes_over_what_is_sounding()
    {
        using var host = AudioFixture.NewHost();
        var clip = new AudioClip("sounds/hum.wav", 1f);
        var source = host.Source(clip, "Ambience", loop: true);
        source.Play();
        host.Step();
        var first = host.Silent();
        var second = new SilentAudioOutput();

        // The swap happens in the middle of playback, with no new call to Play. The step after it
        // lets the system stop the voice on the old output and start it on the new one.
        host.Audio().Output = second;
        host.Step();

        Assert.Empty(first.Sounding);
        Assert.True(second.IsSounding(clip));
        Assert.True(second.Updates > 0);
    }

    [Fact]
    public void A_source_without_a_clip_does_nothing()
    {
        using var host = AudioFixture.NewHost();
        var source = host.World.CreateObject("Empty").AddComponent<AudioSource>();

        source.Play();
        // A null one-shot must be ignored without throwing and must leave no voice behind.
        source.PlayOneShot(null);
        host.Step();

        Assert.False(source.IsPlaying);
        Assert.Empty(host.Audio().Voices);
    }
}

/// <summary>
/// Covers copies made with Instantiate while the original is sounding. If both shared one playback,
/// stopping the copy would silence the original too.
/// </summary>
public class AudioSourceCopyTests
{
    [Fact]
    public void A_copy_of_a_playing_source_has_its_own_playback()
    {
        using var host = AudioFixture.NewHost();
        var clip = new AudioClip("sounds/hum.wav", 5f);
        var original = host.Source(clip, "Ambience", loop: true);
        original.Play();
        host.Step();

        var copy = host.World.Instantiate(original.GameObject).GetComponent<AudioSource>()!;
        copy.Stop();
        host.Step();

        Assert.True(original.IsPlaying);
        Assert.False(copy.IsPlaying);
        Assert.True(host.Silent().IsSounding(clip));
    }
}

/// <summary>
/// Covers an output whose device fails in the middle of a frame: the game has to go on, with its
/// sounds still tracked.
/// </summary>
public class FailingOutputTests
{
    private sealed class BrokenOutput : IAudioOutput
    {
        /// <summary>
        /// Only starting a voice throws; the other calls do nothing, so the one failure seen comes
        /// from Play.
        /// </summary>
        public void Play(AudioVoice voice) => throw new InvalidOperationException("no device");
        public void Pause(AudioVoice voice) { }
        public void Resume(AudioVoice voice) { }
        public void SetGain(AudioVoice voice, float gain) { }
        public void Stop(AudioVoice voice) { }
        public void Update() { }
    }

    [Fact]
    public void An_output_that_fails_is_replaced_by_a_silent_one_with_one_error()
    {
        using var host = AudioFixture.NewHost();
        host.Audio().Output = new BrokenOutput();
        var clip = new AudioClip("sounds/hum.wav", 5f);
        var first = host.Source(clip, "Ambience", loop: true);
        var second = host.Source(new AudioClip("sounds/drip.wav", 5f));

        first.Play();
        second.Play();
        host.Step(3);

        Assert.IsType<SilentAudioOutput>(host.Audio().Output);
        Assert.True(host.Silent().IsSounding(clip));
        // Both voices must have moved to the replacement, including the one whose start failed.
        Assert.Equal(2, host.Silent().Sounding.Count);
        // Two sources were started over three frames, yet the failure is logged once, because the
        // broken output is dropped and not tried again.
        Assert.Single(host.LogLines.Entries, e => e.Message.Contains("no device", StringComparison.Ordinal));
    }
}
