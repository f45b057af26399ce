/*
 * Checks a trigger volume that reads an input action by itself, without the switch hand, and runs
 * its hook while the player is inside. Spot adds the volume with the chosen input type and action
 * and counts the runs; the tests then drive keyboard or touch and step frames. The source decides
 * the rhythm: a keyboard movement runs the hook when its value changes, a joystick held up runs it
 * in each frame, and Interact runs it once per press.
 */
using System.Numerics;
using Varkel.Engine.Input;
using Varkel.Game.Tests.Player;
using Varkel.Switch;

namespace Varkel.Game.Tests.Switch;

public class TriggerAndPressTests
{
    private static (TriggerAndPress Spot, Func<int> Runs) Spot(PlayerRig rig, InputType type, string action)
    {
        int runs = 0;
        var spot = rig.AddSwitch<TriggerAndPress>(s =>
        {
            s.inputTriggerType = type;
            s.inputActionReferenceNonMobile = action;
            s.onPressAction.AddListener(() => runs++);
        });
        // A spot is not a switch for the hand: it reads its own action.
        spot.GameObject.Tag = "Untagged";
        // Returned as a function because an int would be copied now, at zero; a call reads the
        // captured counter as it stands.
        return (spot, () => runs);
    }

    [Fact]
    public void Holding_up_on_the_keyboard_runs_once_and_again_only_when_the_value_changes()
    {
        using var rig = SwitchRig.Create();
        var (spot, runs) = Spot(rig, InputType.MoveUp, "Movement");
        rig.Visit();
        Assert.True(spot.isOnTrigger);

        rig.Key("w", true);
        rig.Step(30);
        Assert.Equal(1, runs());
        // W stays held, but adding D changes the movement value, and that brings the second run.
        rig.Key("d", true);
        rig.Step(10);
        Assert.Equal(2, runs());
        rig.Key("w", false);
        rig.Key("d", false);
        rig.Step(5);
        // This changes the value too, but not upward, so the count stays at 2.
        rig.Key("s", true);
        rig.Step(10);
        rig.Key("s", false);
        Assert.Equal(2, runs());
    }

    [Fact]
    public void Holding_up_on_the_touch_joystick_runs_in_every_frame()
    {
        using var rig = SwitchRig.Create(touch: true);
        var (_, runs) = Spot(rig, InputType.MoveUp, "Movement");
        rig.Visit();
        InputDevices devices = rig.Devices;
        var centre = new Vector2(300f, 300f);
        // The finger rests at the centre for one frame and is then dragged up by 0.9 of the
        // radius, so the stick has a point to be pulled from.
        devices.SetTouch(1, centre);
        rig.Step();
        devices.SetTouch(1, centre + new Vector2(0f, 0.9f) * devices.Joystick.Radius);
        rig.Step(2);
        Assert.True(rig.State.MovementInputJoystick.Y > 0f);
        int before = runs();
        rig.Step(20);
        Assert.Equal(before + 20, runs());
        devices.EndTouch(1);
        rig.Step(3);
        int after = runs();
        rig.Step(10);
        Assert.Equal(after, runs());
    }

    [Fact]
    public void Interact_runs_once_per_press_and_only_inside()
    {
        using var rig = SwitchRig.Create();
        var (spot, runs) = Spot(rig, InputType.Interact, "Interact");
        rig.PressInteract();
        Assert.Equal(0, runs());
        rig.Visit();
        rig.Devices.SetKey(Key.E, true);
        rig.Step(20);
        rig.Devices.SetKey(Key.E, false);
        rig.Step();
        rig.PressInteract();
        // The 20-frame hold counts as one run and the short press as the other; the press made
        // outside adds none.
        Assert.Equal(2, runs());
        // Switched off, the spot keeps its action listening; it just does not tick.
        spot.Enabled = false;
        Assert.True(spot.inputs!.CharacterControls.enabled);
    }
}
