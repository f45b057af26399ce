/*
 * Runs the components that read, write and delete stored preferences, plus a scene label, in a
 * headless world. The flag, enable, save and delete tests fill the store first, build a detached
 * object, set its fields and only then enter it into the scene, so whatever runs on entering meets
 * its full configuration. In the flag tests each action appends its key to a shared list, so one
 * joined string proves both which actions ran and in what order. The volume test moves bodies
 * through a trigger rig instead and reads the store afterwards.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Events;
using Varkel.Engine.Hosting;
using Varkel.Engine.Physics;
using Varkel.Engine.UI;
using Varkel.Game.Tests.Trigger;
using Varkel.Utility;

namespace Varkel.Game.Tests.Utility;

public class PrefsFlagTests
{
    /// <summary>
    /// Tells Store to leave the key unwritten, so that a missing key can be tested apart from a
    /// stored 0.
    /// </summary>
    private const int Absent = -1;

    /// <summary>
    /// The returned list is the live one the listeners append to, so it keeps filling after this
    /// method returns. actionCount may be smaller than the number of keys but not larger, because
    /// each action is labelled from keys[i].
    /// </summary>
    private static (ActionByPrefs Flags, List<string> Ran) Flags(HeadlessHost host, string[] keys, int[] expected, int actionCount, bool checkOnStart = false)
    {
        var ran = new List<string>();
        GameObject go = host.World.CreateDetached("Flags");
        var flags = go.AddComponent<ActionByPrefs>();
        flags.keys = keys;
        flags.expectedInt = expected;
        flags.isCheckOnStart = checkOnStart;
        flags.actions = new EventHook[actionCount];
        for (int i = 0; i < actionCount; i++)
        {
            // A local for each pass gives every listener its own key. Capturing i instead would
            // leave all of them reading its final value, actionCount.
            string key = keys[i];
            flags.actions[i] = new EventHook();
            flags.actions[i].AddListener(() => ran.Add(key));
        }
        flags.actionCollective.AddListener(() => ran.Add("all"));
        // Entered last: a check on start must find the keys, numbers and listeners already in
        // place.
        host.World.EnterScene(go);
        return (flags, ran);
    }

    private static void Store(HeadlessHost host, string key, int value)
    {
        if (value != Absent)
            host.World.Prefs!.SetInt(key, value);
    }

    // Each key whose stored number is the expected one runs its action; the collective action only when all do.
    [Theory]
    [InlineData(1, Absent, "A")]
    [InlineData(1, 1, "A B all")]
    [InlineData(Absent, 1, "B")]
    [InlineData(0, 2, "")]
    public void Each_matching_key_runs_its_action_and_all_of_them_the_collective_one(int a, int b, string expected)
    {
        using var host = new HeadlessHost();
        Store(host, "A", a);
        Store(host, "B", b);
        var (flags, ran) = Flags(host, new[] { "A", "B" }, new[] { 1, 1 }, 2);

        // With 1 expected for both keys, a lone match runs its own action but not the collective
        // one, and the stored 0 and 2 match nothing.
        flags.PrefToAction();

        Assert.Equal(expected, string.Join(" ", ran));
    }

    [Fact]
    public void With_no_expected_numbers_nothing_runs_even_when_checked_on_start()
    {
        using var host = new HeadlessHost();
        Store(host, "A", 0);
        // The stored 0 would match if a missing expected number were read as zero. The empty list
        // also must not count as "all matched" and run the collective action.
        var (_, ran) = Flags(host, new[] { "A" }, Array.Empty<int>(), 1, checkOnStart: true);
        host.Step(2);

        Assert.Empty(ran);
    }

    [Fact]
    public void Checked_on_start_it_acts_before_the_first_frame()
    {
        using var host = new HeadlessHost();
        Store(host, "A", 3);
        var (_, ran) = Flags(host, new[] { "A" }, new[] { 3 }, 1, checkOnStart: true);
        // The test never calls PrefToAction, so whatever is in the list after this step came from
        // the start check.
        host.Step();

        Assert.Equal("A all", string.Join(" ", ran));
    }

    // Level data whose lists are shorter than its keys: the keys without an expected number never match,
    // those without an action match and run nothing, and one line says what is wrong.
    [Theory]
    [InlineData(new[] { 1, 1, 1 }, 1, "A", "all")]
    [InlineData(new[] { 1 }, 3, "A", "")]
    [InlineData(new[] { 1, 1 }, 2, "A B", "")]
    public void Lists_shorter_than_the_keys_skip_what_is_missing_and_say_so(int[] expected, int actionCount, string actions, string collective)
    {
        using var host = new HeadlessHost();
        Store(host, "A", 1);
        Store(host, "B", 1);
        Store(host, "C", 1);
        var (flags, ran) = Flags(host, new[] { "A", "B", "C" }, expected, actionCount);

        // All three keys hold 1. Three expected numbers with one action give "A all"; one number
        // with three actions matches only A, so the collective action stays out.
        flags.IntToGetBoolAndRunAction();

        // Trim drops the space left over when no collective action is expected.
        Assert.Equal((actions + " " + collective).Trim(), string.Join(" ", ran));
        var line = Assert.Single(host.LogLines.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("Flags", line.Message);
        Assert.Contains("3 keys", line.Message);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(5, true)]
    [InlineData(Absent, false)]
    public void A_stored_key_of_any_value_switches_the_object_on(int stored, bool active)
    {
        using var host = new HeadlessHost();
        Store(host, "SeenNotice", stored);
        GameObject hidden = host.World.CreateObject("Torn Notice");
        // Switched off before the enabler enters, so an active object at the end can only be the
        // enabler's doing. No step follows: the switch has to happen while the enabler enters the
        // scene.
        hidden.SetActive(false);
        GameObject go = host.World.CreateDetached("Enabler");
        var enabler = go.AddComponent<EnableObjectByPrefs>();
        enabler.obj = hidden;
        enabler.key = "SeenNotice";
        host.World.EnterScene(go);

        Assert.Equal(active, hidden.ActiveSelf);
    }

    [Fact]
    public void The_player_walking_into_the_flag_volume_stores_one_and_others_do_not()
    {
        using var rig = new TriggerRig();
        var volume = rig.Volume("Flag").AddComponent<TriggerSetPrefs>();
        volume.key = "Stage03Plate";
        var crate = rig.Visitor("Crate", "Box");
        var player = rig.Visitor("Player", "Player");

        rig.MoveAndStep(crate, Vector3.Zero);
        Assert.False(rig.World.Prefs!.HasKey("Stage03Plate"));
        // A 7 in the store makes the final 1 provable as a write by the player's entry, and shows
        // that an existing value is overwritten.
        rig.World.Prefs.SetInt("Stage03Plate", 7);
        rig.MoveAndStep(player, new Vector3(0.2f, 0f, 0f));

        Assert.Equal(1, rig.World.Prefs.GetInt("Stage03Plate"));
    }

    [Fact]
    public void Saved_numbers_and_deleted_keys_reach_the_store()
    {
        using var host = new HeadlessHost();
        var prefs = host.World.Prefs!;
        prefs.SetInt("Old A", 1);
        prefs.SetString("Old B", "x");
        prefs.SetInt("Kept", 2);
        GameObject go = host.World.CreateDetached("Prefs");
        go.AddComponent<SaveToPrefs>().keyName = "Lever";
        // "Never Written" has no entry, which covers deleting a missing key, while "Kept" is left
        // off the list to show that the rest of the store survives.
        go.AddComponent<DeletePrefs>().deleteKey = new[] { "Old A", "Old B", "Never Written" };
        host.World.EnterScene(go);
        go.GetComponent<SaveToPrefs>()!.SaveIntToPrefs(4);
        host.Step();

        Assert.Equal(4, prefs.GetInt("Lever"));
        Assert.False(prefs.HasKey("Old A"));
        Assert.False(prefs.HasKey("Old B"));
        Assert.Equal(2, prefs.GetInt("Kept"));
    }

    [Fact]
    public void The_stage_label_names_the_running_scene()
    {
        using var host = new HeadlessHost();
        GameObject go = host.World.CreateObject("Label");
        var text = go.AddComponent<Text>();
        go.AddComponent<CurrentStageName>();
        host.Step();

        Assert.Equal("Internal Test - " + host.World.Scenes.ActiveSceneName, text.text);
        // The test never assigns sceneText, so the component has to pick up the Text on its own
        // object.
        Assert.Same(text, go.GetComponent<CurrentStageName>()!.sceneText);
    }
}
