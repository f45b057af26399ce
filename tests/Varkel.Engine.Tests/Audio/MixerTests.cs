/*
 * Checks how mixer parameters in decibels become linear gains, and how those gains reach a playing
 * voice. The first tests use a bare AudioMixer, while the voice tests build a host with
 * AudioFixture, play a looping source and step a frame before they read the gain. Expected gains
 * follow 10^(dB/20), with silence from -80 dB down and a ceiling of 10. A voice's gain is the
 * product of the master gain, its group's gain, the source volume and the listener volume.
 */
using Varkel.Engine.Audio;

namespace Varkel.Engine.Tests.Audio;

public class MixerTests
{
    public static TheoryData<string, float, float> DecibelTable()
    {
        var data = new TheoryData<string, float, float>();
        foreach (string name in new[] { "MasterVolume", "OSTVolume", "SFXVolume", "AmbienceVolume" })
        {
            data.Add(name, 0f, 1f);
            data.Add(name, -6.0206f, 0.5f);
            data.Add(name, -12.0412f, 0.25f);
            data.Add(name, -20f, 0.1f);
            data.Add(name, -40f, 0.01f);
            // The formula gives 0.0001 at -80 dB, which would not equal 0 at four decimals, so
            // this row demands true silence.
            data.Add(name, -80f, 0f);
            data.Add(name, -95f, 0f);
            data.Add(name, 6.0206f, 2f);
            // 10^(35/20) is about 56, so an expected 10 shows that the gain is capped.
            data.Add(name, 35f, 10f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(DecibelTable))]
    public void A_parameter_reports_back_what_it_was_given_and_sets_its_groups_gain(string parameter, float db, float gain)
    {
        var mixer = new AudioMixer();

        Assert.True(mixer.SetFloat(parameter, db));

        Assert.True(mixer.GetFloat(parameter, out float stored));
        // The parameter keeps the decibels it was given even where the gain is limited: 35 reads
        // back as 35, not as the 20 dB that a gain of 10 stands for.
        Assert.Equal(db, stored);
        AudioMixerGroup group = mixer.Groups.Single(g => g.VolumeParameter == parameter);
        Assert.Equal(gain, group.Gain, 4);
    }

    [Fact]
    public void An_unknown_parameter_is_refused_and_not_stored()
    {
        var mixer = new AudioMixer();

        // The group called Music is driven by OSTVolume, so a name built from the group's own name
        // must be refused.
        Assert.False(mixer.SetFloat("MusicVolume", -10f));
        Assert.False(mixer.GetFloat("MusicVolume", out _));
    }

    [Fact]
    public void Every_group_starts_at_zero_decibels_and_feeds_master()
    {
        var mixer = new AudioMixer();

        Assert.Equal(new[] { "Master", "Music", "Effects", "Ambience" }, mixer.Groups.Select(g => g.Name));
        Assert.All(mixer.Groups, g => Assert.Equal(1f, g.Gain));
        Assert.All(mixer.Groups.Skip(1), g => Assert.Same(mixer.Master, g.Parent));
    }

    /// <summary>
    /// In the row -20, -6.0206, 0.5, 0.2 the product is 0.1 × 0.5 × 0.5 × 0.2 = 0.005. The last row
    /// sets a source volume of 2 and still expects 1, so the source volume is limited to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 1f)]
    [InlineData(-6.0206f, 0f, 1f, 1f, 0.5f)]
    [InlineData(-6.0206f, -6.0206f, 1f, 1f, 0.25f)]
    [InlineData(0f, -20f, 0.5f, 1f, 0.05f)]
    [InlineData(0f, 0f, 1f, 0.5f, 0.5f)]
    [InlineData(-20f, -6.0206f, 0.5f, 0.2f, 0.005f)]
    [InlineData(0f, -80f, 1f, 1f, 0f)]
    [InlineData(-80f, 0f, 1f, 1f, 0f)]
    [InlineData(0f, 0f, 2f, 1f, 1f)]
    public void A_voice_sounds_at_group_chain_times_source_volume_times_listener_volume(float masterDb, float musicDb, float volume, float listener, float expected)
    {
        using var host = AudioFixture.NewHost();
        var audio = host.Audio();
        var clip = new AudioClip("sounds/music.ogg", 60f);
        var source = host.Source(clip, "Music", loop: true);
        source.volume = volume;
        audio.Mixer.SetFloat("MasterVolume", masterDb);
        audio.Mixer.SetFloat("OSTVolume", musicDb);
        audio.ListenerVolume = listener;

        source.Play();
        host.Step();

        Assert.Equal(expected, source.Voice!.Gain, 4);
        if (expected > 0f)
            Assert.Equal(expected, host.Silent().GainOf(clip), 4);
    }

    [Fact]
    public void Changing_a_parameter_while_a_clip_plays_changes_its_gain_at_the_end_of_the_frame()
    {
        using var host = AudioFixture.NewHost();
        var clip = new AudioClip("sounds/hum.wav", 1f);
        var source = host.Source(clip, "Ambience", loop: true);
        source.Play();
        host.Step();

        host.Audio().Mixer.SetFloat("AmbienceVolume", -20f);
        // The clip is already playing, so this step has to carry the new parameter to a live
        // voice: 0.1 for the group times 1 for master.
        host.Step();

        Assert.Equal(0.1f, host.Silent().GainOf(clip), 4);
    }

    /// <summary>
    /// NaN needs a row of its own because Math.Clamp returns it unchanged; the listener volume must
    /// turn it into 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void The_listener_volume_stays_within_zero_and_one(float given, float kept)
    {
        using var host = AudioFixture.NewHost();

        host.Audio().ListenerVolume = given;

        Assert.Equal(kept, host.Audio().ListenerVolume);
    }

    /// <summary>
    /// 20 × log10(0.00001) is -100 and the logarithm of 0 is minus infinity; both must come out as
    /// -80.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]
    [InlineData(0.00001f, -80f)]
    public void Linear_gain_converts_to_decibels_with_a_floor_at_silence(float gain, float db)
    {
        Assert.Equal(db, Decibels.FromLinear(gain), 3);
    }
}
