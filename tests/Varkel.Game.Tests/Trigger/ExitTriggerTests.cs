/*
 * Checks when and how the exit components on a trigger volume lock the player, fade the cover,
 * play a video, store a spawn position and change scene. Each test builds its own headless ExitRig
 * and passes a callback that puts the components under test on the volume while "Stage" is being
 * built. The body then teleports the player in, feeds device input where the case needs it and
 * steps frames. Results are read from hook counters, component state, stored prefs and the rig's
 * list of scene loads with their times, which are compared within a few frames.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Input;
using Varkel.Input;
using Varkel.Player;
using Varkel.Trigger;

namespace Varkel.Game.Tests.Trigger;

public class ExitTriggerTests
{
    private const double Frame = ExitRig.Step;

    // One frame of slack each side: a wait ends in the first frame at or after it, and what a fade
    // changes shows in the frame after it began.
    private static void AssertAt(double expected, double actual, double slack = 2 * Frame) =>
        Assert.InRange(actual, expected - Frame - 1e-4, expected + slack + 1e-4);

    /// <summary>
    /// Must run inside the rig's dress callback: BuildStage sets Cover before it calls dress, so
    /// rig.Cover is already there to hand over. Without a cover the transition stays null, which
    /// the timing rows use to expect a load with no fade.
    /// </summary>
    private static TriggerNextScene AddExit(ExitRig rig, GameObject volume, float delay, bool cover, string scene)
    {
        var exit = volume.AddComponent<TriggerNextScene>();
        exit.delayNextScene = delay;
        exit.specificScene = scene;
        exit.canvasScreenTransition = cover ? rig.Cover : null;
        return exit;
    }

    /// <summary>
    /// Times count from the frame of entry. With a cover the 1 s delay ends in a fade at 1.0 and
    /// the load follows 0.7 s later, at 1.7; without one the load comes at 1.0, and a fadeAt of -1
    /// means that no fade may be seen.
    /// </summary>
    [Theory]
    [InlineData(true, "", 1.0, 1.7, "Next")]
    [InlineData(false, "", -1.0, 1.0, "Next")]
    [InlineData(true, "Named", 1.0, 1.7, "Named")]
    [InlineData(false, "Named", -1.0, 1.0, "Named")]
    public void An_exit_without_video_holds_the_player_at_once_then_fades_and_loads(
        bool cover, string scene, double fadeAt, double loadAt, string loaded)
    {
        int hooks = 0;
        // The constructor runs this callback before rig is assigned, so the callback has to use
        // its own parameter r.
        using var rig = new ExitRig((r, v) => AddExit(r, v, 1f, cover, scene).onChangeSceneEvent.AddListener(() => hooks++));
        double entered = rig.Enter();
        Assert.True(rig.State.isPlayerLock);
        Assert.Equal(1, hooks);

        double fadeSeen = -1;
        // Ends at the first load, or after 3 s, so that a missing load fails at Assert.Single and
        // does not hang the test.
        while (rig.Loads.Count == 0 && rig.Now < entered + 3)
        {
            rig.Host.Step();
            // Keeps only the first frame with a visible cover, and only while neither target scene
            // has been built, so the cover's state after the change can't pass for the fade.
            if (fadeSeen < 0 && rig.BuildsOf("Next") + rig.BuildsOf("Named") == 0 && rig.CoverAlpha > 0f)
                fadeSeen = rig.Now;
        }
        Assert.Equal(loaded, Assert.Single(rig.Loads).Scene);
        AssertAt(entered + loadAt, rig.Loads[0].At, slack: Frame);
        if (fadeAt < 0)
            Assert.Equal(-1, fadeSeen);
        else
            AssertAt(entered + fadeAt, fadeSeen);
    }

    [Theory]
    [InlineData("", "Next")]
    [InlineData("Named", "Named")]
    public void Skipping_an_exit_video_takes_the_panel_away_at_once_then_waits_fades_and_loads(string scene, string loaded)
    {
        using var rig = new ExitRig((r, v) =>
        {
            var exit = AddExit(r, v, 1f, cover: true, scene);
            exit.videoPanel = r.Panel;
            // At 10 s the clip outlasts the 3.5 s allowed for the skip, so the video can't reach
            // its own end first.
            exit.videoClip = ExitRig.Clip(10);
        });
        // Game time is not negative here, so -1 marks "not skipped yet" for the wait below.
        double skippedAt = -1;
        rig.SkipControl.OnSkipScene.AddListener(() => skippedAt = rig.Now);
        rig.Enter();
        Assert.True(rig.Panel.ActiveSelf);
        Assert.True(rig.Video.isPlaying);
        rig.Host.Step();

        rig.Devices.SetKey("e", true);
        rig.StepUntil(() => skippedAt >= 0, 3.5);
        Assert.False(rig.Panel.ActiveSelf);
        Assert.False(rig.Video.isPlaying);
        // The test's own listener was on this event too, so a count of 0 shows that skipping
        // clears the runtime listeners and leaves none for a later skip.
        Assert.Equal(0, rig.SkipControl.OnSkipScene.RuntimeCount);
        rig.Devices.SetKey("e", false);

        rig.StepUntil(() => rig.Loads.Count > 0, 2.5);
        Assert.Equal(loaded, Assert.Single(rig.Loads).Scene);
        // The wait counts from the skip, not from entry: 1 s of delay plus 0.7 s of fade.
        AssertAt(skippedAt + 1.7, rig.Loads[0].At, slack: Frame);
    }

    [Theory]
    [InlineData("", false, "Next")]
    [InlineData("Named", true, "Named")]
    public void An_exit_video_played_to_its_end_then_waits_fades_and_loads(string scene, bool panelStaysUp, string loaded)
    {
        using var rig = new ExitRig((r, v) =>
        {
            var exit = AddExit(r, v, 0.5f, cover: true, scene);
            exit.videoPanel = r.Panel;
            exit.videoClip = ExitRig.Clip(2);
        });
        double entered = rig.Enter();
        Assert.True(rig.State.isPlayerLock);
        // Two frames past the clip's end lies well inside the 0.5 s delay, so the panel's state
        // can be read before a load replaces the stage.
        rig.StepTo(entered + 2.0 + 2 * Frame);
        Assert.Equal(panelStaysUp, rig.Panel.ActiveSelf);
        Assert.Empty(rig.Loads);

        rig.StepUntil(() => rig.Loads.Count > 0, 2.0);
        Assert.Equal(loaded, Assert.Single(rig.Loads).Scene);
        // 2.0 s of clip, 0.5 s of delay and 0.7 s of fade put the load 3.2 s after entry.
        AssertAt(entered + 2.0 + 0.5 + 0.7, rig.Loads[0].At, slack: 2 * Frame);
    }

    public enum Push
    {
        Stick,
        Keys,
    }

    /// <summary>
    /// The stick rows sit on either side of the threshold, 0.6 below and 0.8 above. The Keys row
    /// holds W and does not use its up value.
    /// </summary>
    [Theory]
    [InlineData(Push.Stick, 0.6f, false)]
    [InlineData(Push.Stick, 0.8f, true)]
    [InlineData(Push.Keys, 1f, true)]
    public void A_move_up_door_opens_only_past_seven_tenths_up(Push push, float up, bool opens)
    {
        TriggerNextSceneByPress door = null!;
        int hooks = 0;
        using var rig = new ExitRig((r, v) =>
        {
            door = v.AddComponent<TriggerNextSceneByPress>();
            door.inputTriggerType = InputType.MoveUp;
            // A delay of 10 s is far longer than the frames stepped here, so the scene stays put
            // while the door is examined.
            door.delayNextScene = 10f;
            door.onChangeSceneEvent.AddListener(() => hooks++);
        });
        rig.Enter();
        // Standing inside without input must not open the door; the zero count below proves that
        // the later hook comes from the push.
        rig.Host.Step(3);
        Assert.Equal(0, hooks);
        if (push == Push.Stick)
            rig.Devices.SetStick(0, GamepadStick.LeftStick, new Vector2(0f, up));
        else
            rig.Devices.SetKey("w", true);
        rig.Host.Step(5);
        Assert.Equal(opens ? 1 : 0, hooks);
        Assert.Equal(opens, door.isPlayAction);
        // The door does not hold the player when it opens; only the way out does (none here, no lock asked for).
        Assert.False(rig.State.isPlayerLock);
    }

    public enum Device
    {
        Keyboard,
        Gamepad,
    }

    [Theory]
    [InlineData(Device.Keyboard, true, true)]
    [InlineData(Device.Gamepad, true, true)]
    [InlineData(Device.Keyboard, false, false)]
    [InlineData(Device.Gamepad, false, false)]
    public void Interact_held_while_walking_into_a_door_opens_it_on_the_first_frame_inside(Device device, bool keptHeld, bool opens)
    {
        int hooks = 0;
        using var rig = new ExitRig((r, v) =>
        {
            var door = v.AddComponent<TriggerNextSceneByPress>();
            door.delayNextScene = 10f;
            door.onChangeSceneEvent.AddListener(() => hooks++);
        });
        // Interact goes down while the player is still outside and stays down for ten frames, so
        // the press itself is long past on entry. Only the held state can open the door then; the
        // other rows let go two frames before entering.
        SetInteract(rig, device, true);
        rig.Host.Step(10);
        if (!keptHeld)
        {
            SetInteract(rig, device, false);
            rig.Host.Step(2);
        }
        Assert.Equal(0, hooks);
        rig.Enter();
        Assert.Equal(opens ? 1 : 0, hooks);
        // Holding on for ten more frames must not run the hook a second time.
        rig.Host.Step(10);
        Assert.Equal(opens ? 1 : 0, hooks);
    }

    public enum PhoneGesture
    {
        JoystickUp,
        SwipeUp,
    }

    // The headless screen is 1920 × 1080 with y up: the joystick takes the left half, swipes the right.
    [Theory]
    [InlineData(InputType.MoveUp, PhoneGesture.JoystickUp, 0.6f, false)]
    [InlineData(InputType.MoveUp, PhoneGesture.JoystickUp, 0.8f, true)]
    [InlineData(InputType.Interact, PhoneGesture.SwipeUp, 1f, true)]
    [InlineData(InputType.Interact, PhoneGesture.JoystickUp, 1f, false)]
    [InlineData(InputType.MoveUp, PhoneGesture.SwipeUp, 1f, false)]
    public void On_a_phone_a_door_opens_from_the_joystick_or_a_swipe_up_as_its_type_says(
        InputType type, PhoneGesture gesture, float amount, bool opens)
    {
        int hooks = 0;
        using var rig = new ExitRig((r, v) =>
        {
            var state = r.Player.GetComponent<PlayerBaseState>()!;
            state.useMobileInput = true;
            state.screenJoystick = r.Player.AddComponent<ScreenJoystick>();
            state.inputTouchControl = r.Player.AddComponent<InputTouchControl>();
            var door = v.AddComponent<TriggerNextSceneByPress>();
            door.inputTriggerType = type;
            door.delayNextScene = 10f;
            door.onChangeSceneEvent.AddListener(() => hooks++);
        });
        rig.Enter();
        rig.Host.Step(2);
        // The screen's middle is at x = 960, so 300 starts in the joystick's half and 1400 in the
        // swipe half.
        var start = gesture == PhoneGesture.JoystickUp ? new Vector2(300f, 300f) : new Vector2(1400f, 300f);
        rig.Devices.SetTouch(1, start);
        // The touch needs a frame at its start point, so that the next position with the same id
        // reads as a drag from there.
        rig.Host.Step();
        // A tenth of the screen height gives 108 pixels: 0.6 drags the stick 64.8 up and 0.8 drags
        // it 86.4. A swipe ignores the amount and moves 200.
        float radius = 1080 * 0.1f;
        rig.Devices.SetTouch(1, start + new Vector2(0f, gesture == PhoneGesture.JoystickUp ? amount * radius : 200f));
        rig.Host.Step(5);
        Assert.Equal(opens ? 1 : 0, hooks);
    }

    [Fact]
    public void A_door_fires_once_and_later_presses_do_nothing()
    {
        int hooks = 0;
        using var rig = new ExitRig((r, v) =>
        {
            var door = v.AddComponent<TriggerNextSceneByPress>();
            // With this flag the player is locked on entry, before any press, as the assert after
            // Enter shows.
            door.isLockPlayer = true;
            door.delayNextScene = 1f;
            door.canvasScreenTransition = r.Cover;
            door.onChangeSceneEvent.AddListener(() => hooks++);
        });
        double entered = rig.Enter();
        Assert.True(rig.State.isPlayerLock);
        for (int i = 0; i < 3; i++)
        {
            SetInteract(rig, Device.Keyboard, true);
            rig.Host.Step(2);
            SetInteract(rig, Device.Keyboard, false);
            rig.Host.Step(2);
        }
        Assert.Equal(1, hooks);
        rig.StepFor(2.5);
        Assert.Equal("Next", Assert.Single(rig.Loads).Scene);
        // The delay starts at the first press, not at entry, hence the four frames of room above
        // 1.7 and none below.
        Assert.InRange(rig.Loads[0].At - entered, 1.7, 1.7 + 4 * Frame + 1e-4);
    }

    [Fact]
    public void A_set_position_exit_entered_twice_loads_once_at_the_first_delay_and_stores_the_spawn()
    {
        using var rig = new ExitRig((r, v) =>
        {
            var exit = v.AddComponent<TriggerNextSceneSetPositon>();
            exit.keySavePosX = "SpawnX";
            exit.keySavePosY = "SpawnY";
            exit.setPosX = 12.5f;
            exit.setPosY = -3.25f;
            exit.specificScene = "Named";
        });
        // The exit keeps its default delay, which the load time below pins at 2 s. The second
        // entry comes about 0.3 s later: a restarted delay would load near 2.3 s, and a second
        // load would raise the build count.
        double first = rig.Enter();
        rig.StepFor(0.3);
        rig.Leave();
        rig.Enter();
        rig.StepFor(4.0);

        Assert.Equal(1, rig.BuildsOf("Named"));
        AssertAt(first + 2.0, Assert.Single(rig.Loads).At, slack: Frame);
        Assert.Equal(12.5f, rig.World.Prefs!.GetFloat("SpawnX"));
        Assert.Equal(-3.25f, rig.World.Prefs!.GetFloat("SpawnY"));
    }

    [Theory]
    [InlineData(true, 7f, 2f)]
    [InlineData(false, 1f, 4f)]
    public void A_set_position_exit_with_isLoad_places_its_object_from_the_stored_keys_when_both_are_there(
        bool stored, float x, float y)
    {
        Transform placed = null!;
        using var rig = new ExitRig((r, v) => { }, (w, roots) =>
        {
            var thing = w.CreateDetached("Arrival");
            thing.Transform.Position = new Vector3(1f, 4f, 5f);
            roots.Add(thing);
            placed = thing.Transform;
            var exit = w.CreateDetached("Way Back").AddComponent<TriggerNextSceneSetPositon>();
            exit.keySavePosX = "BackX";
            exit.keySavePosY = "BackY";
            exit.isLoad = true;
            exit.setObjectPos = thing.Transform;
            roots.Add(exit.GameObject);
        });
        // The keys have to be stored before "Named" is loaded, because the exit in that scene
        // reads them as it starts up.
        if (stored)
        {
            rig.World.Prefs!.SetFloat("BackX", 7f);
            rig.World.Prefs!.SetFloat("BackY", 2f);
        }
        else
        {
            // One key alone is not a stored position.
            rig.World.Prefs!.SetFloat("BackX", 7f);
        }
        Assert.True(rig.World.Scenes.LoadScene("Named"));
        rig.Host.Step(2);
        // A stored position also sets z to 0, giving (7, 2, 0); otherwise the object keeps the (1,
        // 4, 5) it was built with.
        Assert.Equal(new Vector3(x, y, stored ? 0f : 5f), placed.Position);
    }

    /// <summary>
    /// The input stays as set until a call with down false, so callers must release it themselves
    /// to make a new press.
    /// </summary>
    private static void SetInteract(ExitRig rig, Device device, bool down)
    {
        if (device == Device.Keyboard)
            rig.Devices.SetKey("e", down);
        else
            rig.Devices.SetGamepadButton(0, GamepadButton.ButtonWest, down);
    }
}
