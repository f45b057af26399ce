/*
 * Checks the defaults of the display settings, their storage between runs, the limits on
 * brightness and the change counter. The tests that involve storage give a headless host a
 * temporary data folder, and DisplaySettings.For reads the settings for that host's world. A
 * restart is imitated by saving, disposing the first host and opening a second one on the same
 * folder.
 */
using Varkel.Engine.Hosting;
using Varkel.Engine.Rendering;
using Varkel.Engine.Storage;
using Varkel.Engine.Tests.Storage;

namespace Varkel.Engine.Tests.Rendering;

public class DisplaySettingsTests
{
    [Fact]
    public void A_fresh_data_folder_gives_the_defaults_and_asks_the_photosensitive_question()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost(new HeadlessOptions { DataFolder = folder.Path });
        var settings = DisplaySettings.For(host.World);
        Assert.False(settings.Fullscreen);
        Assert.True(settings.VSync);
        Assert.Equal(DisplaySettings.DefaultBrightness, settings.Brightness);
        Assert.True(settings.ReadableLedges);
        Assert.False(settings.Photosensitive);
        // The pending question is separate from the setting itself: Photosensitive is false both
        // before an answer and after a no, so only this flag tells whether to ask.
        Assert.True(settings.PhotosensitiveQuestionPending);
    }

    [Fact]
    public void Every_setting_survives_a_restart_on_the_same_data_folder()
    {
        using var folder = new TempFolder();
        // The inner block disposes the first host before the second opens, so the second can get
        // the values only from the folder. Each value set here differs from its default, otherwise
        // a lost setting would go unnoticed.
        using (var first = new HeadlessHost(new HeadlessOptions { DataFolder = folder.Path }))
        {
            var settings = DisplaySettings.For(first.World);
            settings.Fullscreen = true;
            settings.VSync = false;
            settings.Brightness = 1.6f;
            settings.ReadableLedges = false;
            settings.AnswerPhotosensitiveQuestion(true);
            settings.Save();
        }
        using var second = new HeadlessHost(new HeadlessOptions { DataFolder = folder.Path });
        var again = DisplaySettings.For(second.World);
        Assert.True(again.Fullscreen);
        Assert.False(again.VSync);
        Assert.Equal(1.6f, again.Brightness);
        Assert.False(again.ReadableLedges);
        Assert.True(again.Photosensitive);
        Assert.False(again.PhotosensitiveQuestionPending);
    }

    /// <summary>
    /// A float of 9 is cut to the maximum and 0.01 is raised to the minimum. A whole number is
    /// accepted as a float, and text that is no number falls back to the default.
    /// </summary>
    [Theory]
    [InlineData("{\"DisplayBrightness\":{\"float\":9}}", DisplaySettings.MaxBrightness)]
    [InlineData("{\"DisplayBrightness\":{\"float\":0.01}}", DisplaySettings.MinBrightness)]
    [InlineData("{\"DisplayBrightness\":{\"int\":2}}", 2f)]
    [InlineData("{\"DisplayBrightness\":{\"string\":\"bright\"}}", DisplaySettings.DefaultBrightness)]
    public void A_stored_brightness_out_of_range_is_brought_into_range(string prefs, float expected)
    {
        using var folder = new TempFolder();
        // WriteAllText does not create missing folders, so this comes first. The file must also
        // exist before the host starts, since the settings are read from it.
        Directory.CreateDirectory(folder.Path);
        File.WriteAllText(folder.File(PrefsStore.FileName), prefs);
        using var host = new HeadlessHost(new HeadlessOptions { DataFolder = folder.Path });
        Assert.Equal(expected, DisplaySettings.For(host.World).Brightness);
    }

    [Fact]
    public void A_change_is_counted_once_so_the_host_applies_it_once()
    {
        using var host = new HeadlessHost();
        var settings = DisplaySettings.For(host.World);
        // Compared as a difference, so the starting count does not matter. Of the three
        // assignments below only the first changes a value; the second repeats true and the third
        // writes brightness back to itself, so the count rises by one.
        int before = settings.Version;
        settings.Fullscreen = true;
        settings.Fullscreen = true;
        settings.Brightness = settings.Brightness;
        Assert.Equal(before + 1, settings.Version);
    }
}
