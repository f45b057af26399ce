/*
 * Tests how an Animator plays a state graph read from JSON: transitions, triggers, clip tracks,
 * events, speed and load errors. Build puts the door graph on a small object tree whose components
 * record what the animator calls and writes. The tests then set triggers or play states, step the
 * host in frames of 1/8 s and compare the results with values worked out from the clip's keys. The
 * last class does the same with a graph file from the content folder.
 */
using System.Numerics;
using Varkel.Engine.Animation;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Mathematics;
using static Varkel.Engine.Tests.Animation.AnimationKit;

namespace Varkel.Engine.Tests.Animation;

/// <summary>
/// Covers both event forms: OnDoorOpened is private and takes the event's text, OnSlam is public
/// and takes nothing, and the animator has to find and call each of them.
/// </summary>
public sealed class DoorListener : Component
{
    public readonly List<string> Opened = new();
    public int Slams;

    private void OnDoorOpened(string text) => Opened.Add(text);

    public void OnSlam() => Slams++;
}

/// <summary>
/// Receives the Swing state's event here and in the allocation test, which reserves room in Rung
/// beforehand so that adding a text does not allocate.
/// </summary>
public sealed class BellListener : Component
{
    public readonly List<string> Rung = new();

    public void OnBell(string text) => Rung.Add(text);
}

/// <summary>
/// Target for component tracks, found by its type name through the registry. The float, Color and
/// bool fields can be animated; label is a string so that a track on it can be refused at load.
/// </summary>
public sealed class Glow : Component
{
    public float intensity;
    public Color tint;
    public bool lit;
    public string label = "";
}

public class AnimatorTests
{
    /// <summary>
    /// Closed waits for the Open trigger, Opening lasts 1 s and leaves by itself through exitTime
    /// 1, and Open waits for Close. Swing lists no transitions of its own and is entered from any
    /// state. Expected numbers in the tests come from these keys, so changing a time, value or
    /// speed changes them too: 0.25 s into Opening, for example, the panel stands at 0.25 × 2 =
    /// 0.5.
    /// </summary>
    private const string DoorJson = """
    {
      "defaultState": "Closed",
      "states": [
        { "name": "Closed",
          "clip": { "tracks": [ { "path": "Panel", "property": "position.y", "keys": [ { "time": 0, "value": 0 } ] } ] },
          "transitions": [ { "trigger": "Open", "to": "Opening" } ] },
        { "name": "Opening",
          "clip": {
            "length": 1,
            "tracks": [
              { "path": "Panel", "property": "position.y", "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 2 } ] },
              { "path": "Panel/Lamp", "component": "Glow", "field": "intensity", "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 4 } ] },
              { "path": "Panel/Lamp", "component": "Glow", "field": "tint", "keys": [ { "time": 0, "value": "#000000" }, { "time": 1, "value": "#FFFFFF" } ] },
              { "path": "Panel/Lamp", "component": "Glow", "field": "lit", "keys": [ { "time": 0, "value": false }, { "time": 0.5, "value": true } ] },
              { "path": "Bar", "property": "active", "keys": [ { "time": 0, "value": true }, { "time": 0.75, "value": false } ] }
            ],
            "events": [ { "time": 0.5, "method": "OnDoorOpened", "text": "north" }, { "time": 1, "method": "OnSlam" } ]
          },
          "transitions": [ { "to": "Open", "exitTime": 1 } ] },
        { "name": "Open",
          "clip": { "tracks": [ { "path": "Panel", "property": "position.y", "keys": [ { "time": 0, "value": 2 } ] } ] },
          "transitions": [ { "trigger": "Close", "to": "Closed" } ] },
        { "name": "Swing", "loop": true, "speed": 2,
          "clip": { "length": 1,
            "tracks": [ { "property": "rotation.z", "keys": [ { "time": 0, "value": 0 }, { "time": 0.5, "value": 30 }, { "time": 1, "value": 0 } ] } ],
            "events": [ { "time": 0.5, "method": "OnBell", "text": "ding" } ] } }
      ],
      "anyState": [ { "trigger": "Swing", "to": "Swing" } ]
    }
    """;

    /// <summary>
    /// Tracks name components by type name, so this assembly has to be registered, or the door
    /// graph's Glow tracks would fail to load with an unknown type.
    /// </summary>
    private static TypeRegistry Types()
    {
        var types = new TypeRegistry();
        types.AddAssembly(typeof(AnimatorTests).Assembly);
        return types;
    }

    private static AnimatorGraph Door() => AnimatorGraphLoader.Parse(DoorJson, "animators/Door.json", Types());

    private sealed class Rig
    {
        public required Animator Animator;
        public required GameObject Panel;
        public required Glow Lamp;
        public required GameObject Bar;
        public required DoorListener Listener;
        public required BellListener Bell;
    }

    /// <summary>
    /// Child names and nesting must match the paths in DoorJson, such as Panel/Lamp for the lamp
    /// under the panel, because tracks find their objects by path.
    /// </summary>
    private static Rig Build(Hosting.HeadlessHost host)
    {
        World w = host.World;
        var door = w.CreateObject("Door");
        var panel = w.CreateObject("Panel", door.Transform);
        var lamp = w.CreateObject("Lamp", panel.Transform).AddComponent<Glow>();
        var bar = w.CreateObject("Bar", door.Transform);
        var listener = door.AddComponent<DoorListener>();
        var bell = door.AddComponent<BellListener>();
        // A child with a receiver of the same name: events go to the animated object's components only.
        w.CreateObject("Elsewhere", door.Transform).AddComponent<DoorListener>();
        var animator = door.AddComponent<Animator>();
        animator.Graph = Door();
        return new Rig { Animator = animator, Panel = panel, Lamp = lamp, Bar = bar, Listener = listener, Bell = bell };
    }

    [Fact]
    public void A_trigger_moves_through_its_transition_and_exit_time_moves_on()
    {
        using var host = Host();
        var rig = Build(host);
        host.Step(3);
        Assert.Equal("Closed", rig.Animator.CurrentStateName);

        rig.Animator.SetTrigger("Open");
        host.Step(1);
        Assert.Equal("Opening", rig.Animator.CurrentStateName);
        // The step that takes the transition also plays its full 0.125 s in the new state, so the
        // panel is already at 0.125 × 2 = 0.25.
        Near(0.25f, rig.Panel.Transform.LocalPosition.Y);

        host.Step(7); // 1 s into Opening
        Assert.Equal("Open", rig.Animator.CurrentStateName);
        host.Step(1);
        // Open's single key holds the panel at 2 with nothing to interpolate, so exact equality
        // can be asked for.
        Assert.Equal(2f, rig.Panel.Transform.LocalPosition.Y);
        // Taking the transition uses the trigger up; if it stayed set, the door would open again
        // as soon as it was back in Closed.
        Assert.False(rig.Animator.IsTriggerSet("Open"));

        rig.Animator.SetTrigger("Close");
        host.Step(1);
        Assert.True(rig.Animator.IsInState("Closed"));
        Assert.Equal(0f, rig.Panel.Transform.LocalPosition.Y);
    }

    [Fact]
    public void A_trigger_with_no_transition_from_here_waits_until_one_uses_it()
    {
        using var host = Host();
        var rig = Build(host);
        rig.Animator.SetTrigger("Close");
        host.Step(2);
        Assert.Equal("Closed", rig.Animator.CurrentStateName);
        Assert.True(rig.Animator.IsTriggerSet("Close"));

        // Play puts the animator in Open, where the waiting Close trigger applies, so one step is
        // enough to end up in Closed.
        rig.Animator.Play("Open");
        host.Step(1);
        Assert.Equal("Closed", rig.Animator.CurrentStateName);
        Assert.False(rig.Animator.IsTriggerSet("Close"));
    }

    [Fact]
    public void Events_call_the_named_method_with_its_text_on_the_animated_object_only()
    {
        using var host = Host();
        var rig = Build(host);
        rig.Animator.SetTrigger("Open");

        host.Step(3); // 0.375 into Opening
        Assert.Empty(rig.Listener.Opened);
        host.Step(1); // 0.5
        Assert.Equal(new[] { "north" }, rig.Listener.Opened);
        // Runs past the end of Opening. The event at 1 s has to fire even though the state is left
        // at that same time, and neither event may repeat afterwards.
        host.Step(10);

        Assert.Equal(new[] { "north" }, rig.Listener.Opened);
        Assert.Equal(1, rig.Listener.Slams);
        // Swing is the only state with an OnBell event, and it was not entered.
        Assert.Empty(rig.Bell.Rung);
        var elsewhere = rig.Animator.Transform.Find("Elsewhere")!.GameObject.GetComponent<DoorListener>()!;
        Assert.Empty(elsewhere.Opened);
    }

    [Fact]
    public void Component_fields_and_the_active_flag_are_animated()
    {
        using var host = Host();
        var rig = Build(host);
        rig.Animator.Play("Opening");

        host.Step(2); // 0.25
        // At 0.25 s of the 1 s clip, intensity is 0.25 × 4 = 1 and tint is a quarter of the way
        // from black to white. Bool tracks do not blend: lit holds false until its key at 0.5, and
        // Bar stays active until 0.75.
        Near(1f, rig.Lamp.intensity);
        Near(0.25f, rig.Lamp.tint.g);
        Assert.False(rig.Lamp.lit);
        Assert.True(rig.Bar.ActiveSelf);

        host.Step(4); // 0.75
        Near(3f, rig.Lamp.intensity);
        Assert.True(rig.Lamp.lit);
        Assert.False(rig.Bar.ActiveSelf);
    }

    [Fact]
    public void States_play_by_name_or_by_hash_and_any_state_transitions_apply_everywhere()
    {
        using var host = Host();
        var rig = Build(host);
        rig.Animator.Play(Animator.StringToHash("Open"));
        host.Step();
        Assert.Equal("Open", rig.Animator.CurrentStateName);
        Assert.Equal(Animator.StringToHash("Open"), rig.Animator.CurrentStateHash);

        // Open has no transition for this trigger; the anyState entry supplies it.
        rig.Animator.SetTrigger("Swing");
        host.Step(2); // Swing at double speed: 0.25 + 0.25 = 0.5 of its clip after two frames
        Assert.Equal("Swing", rig.Animator.CurrentStateName);
        Near(30f, rig.Animator.Transform.LocalEulerAngles.Z);
        Assert.Equal(new[] { "ding" }, rig.Bell.Rung);

        // Four frames at speed 2 cover 4 × 0.25 = 1 clip length, from 0.5 round to 0.5 again.
        host.Step(4); // a whole lap later the bell rings again
        Assert.Equal(new[] { "ding", "ding" }, rig.Bell.Rung);
    }

    [Fact]
    public void Unknown_states_and_triggers_are_warnings()
    {
        using var host = Host();
        var rig = Build(host);
        host.Step();
        rig.Animator.Play("Ajar");
        rig.Animator.Play(12345);
        rig.Animator.SetTrigger("Knock");
        host.Step();
        Assert.Equal("Closed", rig.Animator.CurrentStateName);
        // One warning for each of the three bad calls: a state name, a state hash and a trigger
        // that the graph does not have. The count is exact, so building and stepping the rig must
        // not log any warning of its own.
        Assert.Equal(3, Warnings(host));
    }

    [Fact]
    public void Speed_zero_and_disabling_both_hold_the_clip()
    {
        using var host = Host();
        var rig = Build(host);
        rig.Animator.Play("Opening");
        // Two steps bring the clip to 0.25 s, which puts the panel at 0.5, the height both holds
        // must keep.
        host.Step(2);
        rig.Animator.Speed = 0f;
        host.Step(4);
        Near(0.5f, rig.Panel.Transform.LocalPosition.Y);

        // Speed goes back to 1 first, so that only the disabled component can be holding the clip
        // in the next check.
        rig.Animator.Speed = 1f;
        rig.Animator.Enabled = false;
        host.Step(4);
        Near(0.5f, rig.Panel.Transform.LocalPosition.Y);

        rig.Animator.Enabled = true;
        // Playing resumes from the held 0.25 s: two more steps reach 0.5 s and a height of 1. A
        // restart from 0 would give 0.5.
        host.Step(2);
        Near(1f, rig.Panel.Transform.LocalPosition.Y);
    }

    [Fact]
    public void String_hashes_are_stable_and_tell_names_apart()
    {
        // Equality within one run would hold for string.GetHashCode too; the fixed number expected
        // for the empty string below is what ties the hash to one algorithm across runs.
        Assert.Equal(Animator.StringToHash("Open"), Animator.StringToHash("Open"));
        Assert.NotEqual(Animator.StringToHash("Open"), Animator.StringToHash("open"));
        Assert.NotEqual(Animator.StringToHash("Closed"), Animator.StringToHash("Opening"));
        // FNV-1a of the empty string is its offset basis.
        Assert.Equal(unchecked((int)2166136261u), Animator.StringToHash(""));
    }

    [Theory]
    [InlineData("""{ "component": "Missing", "field": "x" }""", "tracks[0].component", "unknown type 'Missing'")]
    [InlineData("""{ "component": "Glow", "field": "brightness" }""", "tracks[0].field", "no writable field or property 'brightness'")]
    [InlineData("""{ "component": "Glow", "field": "label" }""", "tracks[0].field", "only float, Color and bool")]
    [InlineData("""{ "property": "position.w" }""", "tracks[0].property", "unknown property 'position.w'")]
    public void Bad_property_targets_fail_at_load_naming_file_and_track(string track, string where, string problem)
    {
        // Builds a whole graph around the track under test by cutting off its closing brace and
        // appending a keys list. TrimEnd removes all closing braces at the end, so inline data
        // that ended in a nested object would come out broken.
        string json = "{ \"states\": [ { \"name\": \"A\", \"clip\": { \"tracks\": [ " +
            track.TrimEnd('}') + ", \"keys\": [ { \"time\": 0, \"value\": 1 } ] } ] } } ] }";
        var ex = Assert.Throws<ContentException>(() => AnimatorGraphLoader.Parse(json, "animators/Bad.json", Types()));
        Assert.Contains("animators/Bad.json", ex.Message);
        // The location joins the state's index and name with the path inside it, as in states[0]
        // 'A'.clip.tracks[0].field.
        Assert.Contains("states[0] 'A'.clip." + where, ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void A_transition_to_a_missing_state_fails_at_load()
    {
        // A is the only state, so B cannot be found. A also has no clip, and the expected message
        // shows that the loader reports the transition and not that.
        const string json = """{ "states": [ { "name": "A", "transitions": [ { "trigger": "Go", "to": "B" } ] } ] }""";
        var ex = Assert.Throws<ContentException>(() => AnimatorGraphLoader.Parse(json, "animators/Bad.json", Types()));
        Assert.Contains("animators/Bad.json: states[0] 'A'.transitions[0].to: state 'B' not found", ex.Message);
    }

    [Fact]
    public void A_missing_child_is_a_warning_not_a_crash()
    {
        using var host = Host();
        var go = host.World.CreateObject("Lonely");
        var animator = go.AddComponent<Animator>();
        animator.Graph = Door();
        animator.Play("Opening");
        // Three steps reach 0.375 s, short of Opening's first event at 0.5, so the warnings cannot
        // come from an event without a receiver.
        host.Step(3);
        Assert.Equal("Opening", animator.CurrentStateName);
        Assert.True(Warnings(host) > 0);
        Assert.Equal(0, host.LogLines.Count(Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void The_rig_moves_the_panel_in_its_parent_space()
    {
        using var host = Host();
        var rig = Build(host);
        // Moving the door carries the panel along in world space, while the track writes 2 to the
        // panel's local y: (10, 0, 0) plus (0, 2, 0) gives the expected position.
        rig.Animator.Transform.LocalPosition = new Vector3(10, 0, 0);
        rig.Animator.Play("Open");
        host.Step();
        Assert.Equal(new Vector3(10, 2, 0), rig.Panel.Transform.Position);
    }
}

/// <summary>
/// Keeps the event texts in order of arrival, so the test can check both the number of creaks and
/// their sides.
/// </summary>
public sealed class LampCreaks : Component
{
    public readonly List<string> Sides = new();

    public void OnCreak(string side) => Sides.Add(side);
}

public class AnimatorContentTests
{
    [Fact]
    public void The_sample_lamp_swings_on_a_knock_and_creaks_at_each_end()
    {
        string file = Path.Combine(AnimationKit.ContentRoot(), "animators", "SwingingLamp.json");
        // No assembly is added to this registry, unlike in Types(), so the sample has to load
        // without component types from the tests.
        var graph = AnimatorGraphLoader.LoadFile(file, "animators/SwingingLamp.json", new TypeRegistry());
        using var host = AnimationKit.Host();
        var lamp = host.World.CreateObject("Lamp");
        var bulb = host.World.CreateObject("Bulb", lamp.Transform);
        var creaks = lamp.AddComponent<LampCreaks>();
        var animator = lamp.AddComponent<Animator>();
        animator.Graph = graph;
        // Half a second without a trigger shows that the lamp does not start to swing by itself.
        host.Step(4);
        Assert.Equal("Still", animator.CurrentStateName);

        animator.SetTrigger("Knock");
        host.Step(4); // 0.5 s into the swing
        Assert.Equal(new[] { "left" }, creaks.Sides);
        Assert.InRange(lamp.Transform.LocalEulerAngles.Z, 5f, 12f);
        host.Step(2); // 0.75: the bulb flickers back on
        Assert.True(bulb.ActiveSelf);
        host.Step(4); // 1.25
        Assert.Equal(new[] { "left", "right" }, creaks.Sides);

        animator.SetTrigger("Settle");
        // A single step has to bring the angle back to exactly 0, with no swing left over.
        host.Step();
        Assert.Equal(0f, lamp.Transform.LocalEulerAngles.Z);
        // Unknown triggers are logged as warnings, so a count of zero also shows that the file
        // knows both Knock and Settle.
        Assert.Equal(0, host.LogLines.Count(Diagnostics.LogLevel.Warning));
    }
}
