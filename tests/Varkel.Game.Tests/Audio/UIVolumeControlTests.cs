/*
 * Drives the volume settings through the shipped panel and checks slider, mute toggle, stored
 * data, mixer decibels and saved preferences against one another. A test sets a slider or toggle
 * on a SettingsPanelRig and steps the host, because the panel copies its sliders every frame. It
 * then reads the other places the value should have reached. Volumes run from 0 to 100, and the
 * toggle is on when a channel is muted.
 */
using Varkel.Audio;
using Varkel.Engine.Audio;

namespace Varkel.Game.Tests.Audio;

public class UIVolumeControlTests
{
    [Fact]
    public void First_start_writes_full_volume_and_the_marker_and_shows_no_channel_muted()
    {
        // The rig's own start-up steps already ran the first start, so the test only reads what
        // that left behind.
        using var rig = new SettingsPanelRig();
        var prefs = rig.Host.World.Prefs!;
        foreach (string key in new[] { "MasterVolume", "OSTVolume", "SFXVolume", "AmbienceVolume" })
            Assert.Equal(100f, prefs.GetFloat(key));
        Assert.Equal(1, prefs.GetInt(rig.Manager.firstTime));
        foreach (string channel in new[] { "Master", "OST", "SFX", "Ambience" })
        {
            Assert.Equal(100f, rig.Slider(channel).Value);
            Assert.False(rig.Toggle(channel).IsOn);
            Assert.Equal("100", rig.Number(channel).text);
        }
    }

    [Fact]
    public void Without_a_marker_name_every_start_reads_the_stored_keys_so_a_fresh_install_is_silent()
    {
        // Building the rig has already stored full volumes, so the preferences are wiped before
        // Load is called again. With a blank marker name Load takes the stored keys as they are,
        // and missing ones come out as 0.
        using var rig = new SettingsPanelRig();
        rig.Manager.firstTime = " ";
        rig.Host.World.Prefs!.DeleteAll();
        rig.Manager.Load();
        Assert.Equal(0f, rig.Data.masterVolume);
        Assert.Equal(0f, rig.Data.ostVolume);
    }

    /// <summary>
    /// The level is 20 * log10(volume / 100): 50 gives 20 * log10(0.5) = -6.0206 dB and 10 gives
    /// -20 dB. The logarithm has no value at 0, so silence is fixed at -80 dB. Volume 1 is quiet
    /// but not muted.
    /// </summary>
    [Theory]
    [InlineData(0f, true, -80f)]
    [InlineData(25f, false, -12.0412f)]
    [InlineData(50f, false, -6.0206f)]
    [InlineData(10f, false, -20f)]
    [InlineData(1f, false, -40f)]
    public void Moving_the_music_slider_sends_its_decibels_and_shows_the_toggle_on_only_at_zero(float value, bool muted, float decibels)
    {
        using var rig = new SettingsPanelRig();
        rig.Slider("OST").Value = value;
        rig.Host.Step(2);
        Assert.Equal(value, rig.Data.ostVolume);
        Assert.Equal(muted, rig.Toggle("OST").IsOn);
        Assert.Equal(decibels, rig.Decibels(AudioMixer.MusicVolume), 3);
    }

    [Fact]
    public void Muting_music_at_60_and_unmuting_restores_60_and_the_saved_decibels()
    {
        using var rig = new SettingsPanelRig();
        rig.Slider("OST").Value = 60f;
        rig.Host.Step(2);
        // At 60 this is 20 * log10(0.6), about -4.44 dB. It is taken before muting, so the last
        // assertion compares with the level really sent.
        float before = rig.Decibels(AudioMixer.MusicVolume);

        rig.Toggle("OST").IsOn = true;
        rig.Host.Step(2);
        Assert.Equal(0f, rig.Slider("OST").Value);
        Assert.Equal(-80f, rig.Decibels(AudioMixer.MusicVolume));

        rig.Toggle("OST").IsOn = false;
        rig.Host.Step(2);
        Assert.Equal(60f, rig.Slider("OST").Value);
        Assert.Equal(60f, rig.Data.ostVolume);
        Assert.Equal(before, rig.Decibels(AudioMixer.MusicVolume), 3);
    }

    [Fact]
    public void Muting_ambience_at_40_silences_it_and_unmuting_restores_40()
    {
        using var rig = new SettingsPanelRig();
        rig.Slider("Ambience").Value = 40f;
        rig.Host.Step(2);

        // Data and mixer are read before any step, so the toggle itself must silence the channel.
        // The steps that follow prove that the per-frame slider copy does not write the old 40
        // back.
        rig.Toggle("Ambience").IsOn = true;
        Assert.Equal(0f, rig.Data.ambienceVolume);
        Assert.Equal(-80f, rig.Decibels(AudioMixer.AmbienceVolume));
        rig.Host.Step(2);
        Assert.Equal(0f, rig.Data.ambienceVolume);

        rig.Toggle("Ambience").IsOn = false;
        rig.Host.Step(2);
        Assert.Equal(40f, rig.Data.ambienceVolume);
        Assert.Equal(40f, rig.Slider("Ambience").Value);
    }

    [Theory]
    [InlineData("Master")]
    [InlineData("OST")]
    [InlineData("SFX")]
    [InlineData("Ambience")]
    public void Unmuting_a_channel_that_was_muted_at_zero_brings_it_back_at_100(string channel)
    {
        // The channel gets to 0 by its slider, not by a click on the toggle. The steps let the
        // panel switch the toggle on by itself, so that setting it off is a real change.
        using var rig = new SettingsPanelRig();
        rig.Slider(channel).Value = 0f;
        rig.Host.Step(2);
        Assert.True(rig.Toggle(channel).IsOn);

        // The toggle shows "muted" already; the player clicks it to unmute.
        rig.Toggle(channel).IsOn = false;
        rig.Host.Step(2);
        Assert.Equal(100f, rig.Slider(channel).Value);
        Assert.False(rig.Toggle(channel).IsOn);
    }

    [Fact]
    public void Showing_a_channel_muted_does_not_run_the_toggle_so_a_slider_raised_from_zero_keeps_its_value()
    {
        using var rig = new SettingsPanelRig();
        rig.Slider("OST").Value = 0f;
        rig.Host.Step(2);
        // Raising the slider makes the panel show the toggle off again. If that ran the toggle's
        // unmute action, a restored volume would replace the 30.
        rig.Slider("OST").Value = 30f;
        rig.Host.Step(3);
        Assert.Equal(30f, rig.Slider("OST").Value);
        Assert.Equal(30f, rig.Data.ostVolume);
        Assert.False(rig.Toggle("OST").IsOn);
    }

    [Theory]
    [InlineData(101f)]
    [InlineData(-1f)]
    public void A_master_volume_outside_0_to_100_logs_and_leaves_the_listener_alone(float volume)
    {
        using var rig = new SettingsPanelRig();
        var audio = AudioSystem.For(rig.Host.World);
        rig.Slider("Master").Value = 50f;
        rig.Host.Step();
        Assert.Equal(0.5f, audio.ListenerVolume, 4);

        // The value goes straight into the data and the control method is called with no step
        // between, so the slider copy cannot overwrite it first. The listener keeps the 0.5 that
        // slider value 50 gave it.
        rig.Data.masterVolume = volume;
        rig.Data.MasterVolumeControl();
        Assert.Equal(0.5f, audio.ListenerVolume, 4);
        Assert.True(rig.Host.LogLines.Contains("Volume must between 0 - 100"));
    }

    [Fact]
    public void Volumes_set_and_saved_in_one_run_are_read_by_the_next_run_over_the_same_data_folder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "varkel-volumes-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first rig is disposed before the second opens the folder, so the second sees
            // only what was written there. The OST slider is left alone and must come back at 100,
            // while the muted ambience comes back as 0 with its toggle on.
            using (var first = new SettingsPanelRig(folder))
            {
                first.Panel.Open();
                first.Slider("Master").Value = 70f;
                first.Slider("SFX").Value = 35f;
                first.Toggle("Ambience").IsOn = true;
                first.Host.Step(2);
                first.Panel.Close();
            }
            using var second = new SettingsPanelRig(folder);
            Assert.Equal(70f, second.Slider("Master").Value);
            Assert.Equal(35f, second.Slider("SFX").Value);
            Assert.Equal(0f, second.Slider("Ambience").Value);
            Assert.True(second.Toggle("Ambience").IsOn);
            Assert.Equal(100f, second.Slider("OST").Value);
            Assert.Equal(0.7f, AudioSystem.For(second.Host.World).ListenerVolume, 4);
            Assert.Equal(AudioVolumeSOData.ToDecibels(35f), second.Decibels(AudioMixer.EffectsVolume), 3);
            Assert.Equal(-80f, second.Decibels(AudioMixer.AmbienceVolume));
        }
        finally
        {
            // The test does not create the folder itself. Deleting a missing one would throw and
            // hide the failure that ended the run early.
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
