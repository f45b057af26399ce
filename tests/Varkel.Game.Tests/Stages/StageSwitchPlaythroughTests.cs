/*
 * Runs shipped replays against the switches in Stages 2 and 3 and checks the objects they turn on
 * and off. Play builds the host, loads the scene and attaches the replay; each test disposes the
 * host it gets back. Most checks go through Active, which looks an object up by its path at the
 * moment of asking. A switch is proved by looking at both sides of the change, so the checks
 * before a StepUntil matter as much as those after it.
 */
using Varkel.Behaviours;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.UI;
using Varkel.Switch;

namespace Varkel.Game.Tests.Stages;

/// <summary>The switches the stages use, played by the shipped replays: Stage 2's breaker lever, Stage 3's well plate and window flag.</summary>
public class StageSwitchPlaythroughTests
{
    private static readonly string Root = ContentLibrary.FindRoot()!;

    /// <summary>
    /// The caller owns the returned host and has to dispose it. No frame has been stepped yet, so a
    /// test can still change the scene before the replay begins.
    /// </summary>
    private static HeadlessHost Play(string scene, string replay)
    {
        var host = new HeadlessHost(new HeadlessOptions { Content = GameContent.Open(Root), FrameStep = 1f / 60f });
        Assert.True(host.LoadScene(scene), string.Join("\n", host.LogLines.Entries));
        host.Input = InputScript.Load(Path.Combine(Root, "replays", replay));
        return host;
    }

    /// <summary>
    /// True only if the object exists and it and its parents are all active; a path that finds
    /// nothing gives false, just like an object that is switched off.
    /// </summary>
    private static bool Active(HeadlessHost host, string path) => host.World.Find(path) is { ActiveInHierarchy: true };

    private static float PlayerX(HeadlessHost host) => host.World.Find("Player")!.Transform.Position.X;

    [Fact]
    public void The_breaker_lever_prompts_with_its_key_and_brings_the_dead_lamps_back()
    {
        using var host = Play("Stage02", "Stage02_lever.json");
        var lever = host.World.Find("Breaker Lever")!;
        Assert.True(host.StepUntil(() => Active(host, "Breaker Lever/Prompt"), 1950));
        // The prompt gets ten more frames before its label is read.
        host.Step(10);
        Assert.Equal("Pull the lever  [E]", lever.Transform.Find("Prompt/Panel/Label")!.GameObject.GetComponent<Text>()!.text);
        Assert.True(Active(host, "Breaker Lamps/Dead"));
        Assert.False(Active(host, "Breaker Lamps/Lit"));

        Assert.True(host.StepUntil(() => lever.GetComponent<TriggerSwitchOnOff>()!.isSwitchOn, 200));
        // One more frame lets the lamps, handle and prompt follow the switch before they are
        // checked.
        host.Step();
        Assert.True(Active(host, "Breaker Lamps/Lit"));
        Assert.False(Active(host, "Breaker Lamps/Dead"));
        Assert.True(Active(host, "Breaker Lever/Handle On"));
        Assert.False(Active(host, "Breaker Lever/Prompt"));
    }

    [Fact]
    public void The_crate_on_the_well_plate_holds_the_shutter_open_and_the_way_in_marks_the_flag()
    {
        using var host = Play("Stage03", "Stage03_plate.json");
        Assert.True(Active(host, "Window Shutter"));
        Assert.True(host.StepUntil(() => !Active(host, "Window Shutter"), 600));
        Assert.True(Active(host, "Shutter Raised"));
        Assert.True(Active(host, "Well Plate/Pressed"));
        // Exactly one object is counted on the plate, which is what keeps the shutter open once
        // the player walks off.
        Assert.Equal(1f, host.World.Find("Well Plate")!.GetComponent<TriggerSwitchEnterExit>()!.objectDetectedCount);
        // The open shutter alone must not set the flag; only going in past x = 15.6 does.
        Assert.False(host.World.Prefs!.HasKey("Stage03CameInByWindow"));

        Assert.True(host.StepUntil(() => PlayerX(host) > 15.6f, 300));
        Assert.Equal(1, host.World.Prefs.GetInt("Stage03CameInByWindow"));
        // Still pressed with the player inside, so it is the crate and not the player that holds
        // the plate down.
        Assert.True(Active(host, "Well Plate/Pressed"));
    }

    [Fact]
    public void Stage_3_s_ending_reads_the_window_flag_before_the_player_leaves()
    {
        using var host = Play("Stage03", "Stage03_full.json");
        Assert.False(Active(host, "Ending Lamp"));
        // The pattern also covers frames in which no player is found: they count as not there yet
        // instead of throwing.
        Assert.True(host.StepUntil(() => host.World.Find("Player") is { } p && p.Transform.Position.X > 97f, 3200));
        // Checked while Stage 3 is still the active scene, since the lamp goes with the scene once
        // the player leaves.
        Assert.True(Active(host, "Ending Lamp"));
        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveSceneName != "Stage03", 600));
    }

    // Without the flag (a player who found another way in) the ending stays as it was.
    [Fact]
    public void Without_the_flag_the_ending_lamp_stays_dark()
    {
        using var host = Play("Stage03", "Stage03_full.json");
        // Switched off before the first step, so this run can't set the flag. The replay and the x
        // = 97 mark are those of the test above, which leaves the flag as the only difference.
        host.World.Find("Window Flag")!.SetActive(false);
        Assert.True(host.StepUntil(() => host.World.Find("Player") is { } p && p.Transform.Position.X > 97f, 3200));
        Assert.False(Active(host, "Ending Lamp"));
    }
}
