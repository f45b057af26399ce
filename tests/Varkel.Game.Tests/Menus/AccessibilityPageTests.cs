/*
 * Checks the accessibility page of the settings panel by switching its toggles and reading the
 * effect from the world's AccessibilityOptions. OpenPage clicks through to the page and returns
 * its toggles by option key, which both tests work from. One test covers the defaults; the other
 * runs two rigs in turn on one data folder, so the second can only know the choices from the
 * stored preferences.
 */
using Varkel.Accessibility;
using Varkel.Engine.Core;
using Varkel.Engine.UI;
using Varkel.Game.Tests.Audio;

namespace Varkel.Game.Tests.Menus;

/// <summary>The shipped settings panel's accessibility page: captions and the assists, one preferences key each.</summary>
public class AccessibilityPageTests
{
    private static readonly string[] Options =
    {
        AccessibilityOptions.CaptionsKey, AccessibilityOptions.SlowerGhostsKey,
        AccessibilityOptions.LongerBreathKey, AccessibilityOptions.NoFallDeathKey,
    };

    /// <summary>
    /// Opens the panel, then the page, with a frame after each, and indexes the toggles by their
    /// option. Two toggles with the same option would collapse into one entry, the later one
    /// winning.
    /// </summary>
    private static Dictionary<string, Toggle> OpenPage(SettingsPanelRig rig)
    {
        rig.Panel.Open();
        rig.Host.Step();
        rig.Root.Transform.Find("Panel/Frame/Accessibility")!.GameObject.GetComponent<Button>()!.Click();
        rig.Host.Step();
        var toggles = new Dictionary<string, Toggle>();
        var found = new List<OptionToggle>();
        rig.Root.Transform.Find("Panel/Accessibility")!.GameObject.GetComponentsInChildren(found);
        foreach (OptionToggle t in found)
            toggles[t.option] = t.GameObject.GetComponent<Toggle>()!;
        return toggles;
    }

    [Fact]
    public void Every_option_starts_off_and_the_page_says_the_assists_change_the_game()
    {
        using var rig = new SettingsPanelRig();
        var toggles = OpenPage(rig);
        // Both sides are sorted, so the order on the page is free, but a missing or an extra
        // option fails.
        Assert.Equal(Options.OrderBy(o => o), toggles.Keys.OrderBy(o => o));
        Assert.All(toggles.Values, t => Assert.False(t.IsOn));
        var options = AccessibilityOptions.For(rig.Host.World);
        Assert.Equal(1f, options.GhostSpeedScale);
        Assert.Equal(1f, options.BreathScale);
        Assert.False(options.NoFallDeath);
        Assert.False(options.Captions);
        string note = rig.Root.Transform.Find("Panel/Accessibility/Frame/Assist Note")!.GameObject.GetComponent<Text>()!.text;
        Assert.Contains("change the game", note);
    }

    [Fact]
    public void Options_turned_on_apply_at_once_and_are_on_in_the_next_run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "varkel-access-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block ends the first rig before the second one starts on the same folder.
            using (var rig = new SettingsPanelRig(folder))
            {
                var toggles = OpenPage(rig);
                var options = AccessibilityOptions.For(rig.Host.World);
                toggles[AccessibilityOptions.SlowerGhostsKey].IsOn = true;
                Assert.Equal(0.8f, options.GhostSpeedScale);
                toggles[AccessibilityOptions.CaptionsKey].IsOn = true;
                // On and straight off again: the next run must show the last state, not that the
                // option was once touched.
                toggles[AccessibilityOptions.NoFallDeathKey].IsOn = true;
                toggles[AccessibilityOptions.NoFallDeathKey].IsOn = false;
                Assert.True(options.Captions);
                // Stored the moment it changed, not when the panel closes.
                Assert.Contains("\"assistSlowerGhosts\":{\"int\":1}", File.ReadAllText(Path.Combine(folder, "prefs.json")));
            }

            using var next = new SettingsPanelRig(folder);
            var again = AccessibilityOptions.For(next.Host.World);
            Assert.True(again.SlowerGhosts);
            Assert.True(again.Captions);
            Assert.False(again.NoFallDeath);
            Assert.False(again.LongerBreath);
            var shown = OpenPage(next);
            Assert.True(shown[AccessibilityOptions.SlowerGhostsKey].IsOn);
            Assert.True(shown[AccessibilityOptions.CaptionsKey].IsOn);
            Assert.False(shown[AccessibilityOptions.NoFallDeathKey].IsOn);
        }
        finally
        {
            // The folder is not created here, so it may be missing if the rig failed early;
            // deleting it unchecked would then throw and hide the real failure.
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
