/*
 * Checks TriggerRotateTo, which turns an object towards a target rotation while a visitor with the
 * right name is inside its volume, and plays a looping sound meanwhile. Valve builds the wheel,
 * the volume with its sound, and the crate that is allowed to set it off. The tests move visitors
 * in and out, then compare the wheel's rotation with the target. Quaternions q and -q are the same
 * rotation, so a dot product near 1 or -1 means the wheel has arrived.
 */
using System.Numerics;
using Varkel.Engine.Audio;
using Varkel.Engine.Core;
using Varkel.Trigger;

namespace Varkel.Game.Tests.Trigger;

public class RotateToTriggerTests
{
    private static Quaternion AboutZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    /// <summary>
    /// The caller owns the returned rig and has to dispose it. The sound does not play on awake, so
    /// IsPlaying turns true only through the trigger.
    /// </summary>
    private static (TriggerRig Rig, TriggerRotateTo Rotate, GameObject Wheel, AudioSource Sound, GameObject Crate) Valve(
        float startDegrees, Quaternion target, float speed = 2f)
    {
        var rig = new TriggerRig();
        var wheel = rig.World.CreateObject("Wheel");
        wheel.Transform.Rotation = AboutZ(startDegrees);
        var volume = rig.Volume();
        var sound = volume.AddComponent<AudioSource>();
        sound.playOnAwake = false;
        sound.loop = true;
        sound.clip = new AudioClip("sounds/valve_turn.wav", 2f);
        var rotate = volume.AddComponent<TriggerRotateTo>();
        rotate.objectToRotate = wheel;
        rotate.CompareNameObject = "Crate";
        rotate.rotateTo = target;
        rotate.speedRotate = speed;
        rotate.sfxFeedback = sound;
        var crate = rig.Visitor("Crate");
        rig.Host.Step();
        return (rig, rotate, wheel, sound, crate);
    }

    // The same rotation written with the other sign is already there too.
    [Theory]
    [InlineData(90f, 1f, false)]
    [InlineData(90f, -1f, false)]
    [InlineData(89f, 1f, true)]
    [InlineData(0f, 1f, true)]
    public void Entering_plays_the_turning_sound_only_when_there_is_something_to_turn(float startDegrees, float sign, bool plays)
    {
        // Multiplying by -1 flips all four components without changing the rotation. From 90
        // degrees there is nothing to turn with either sign, while from 89 the one degree left is
        // enough to start the sound.
        var (rig, _, _, sound, crate) = Valve(startDegrees, Quaternion.Multiply(AboutZ(90f), sign));
        using var _r = rig;
        rig.MoveAndStep(crate, Vector3.Zero);
        Assert.Equal(plays, sound.IsPlaying);
    }

    [Fact]
    public void The_object_turns_while_the_named_object_stays_and_stops_with_its_sound_when_it_leaves()
    {
        var (rig, rotate, wheel, sound, crate) = Valve(0f, AboutZ(90f));
        using var _r = rig;
        // The stranger's name differs from CompareNameObject, so twenty frames inside must leave
        // the wheel untouched.
        var stranger = rig.Visitor("Player", tag: "Player");
        rig.MoveAndStep(stranger, Vector3.Zero);
        rig.Host.Step(20);
        Assert.False(rotate.isRotating);
        Assert.Equal(1f, Quaternion.Dot(wheel.Transform.Rotation, Quaternion.Identity), 6);

        rig.MoveAndStep(crate, Vector3.Zero);
        Assert.True(rotate.isRotating);
        Assert.True(sound.IsPlaying);
        // A blend by speed × step each frame: after 0.3 s at speed 2 it is on its way but not there.
        rig.StepFor(0.3);
        // Twice the arccosine of the dot is the angle left to turn. It starts at 90 degrees, and
        // blending at speed 2 for 0.3 s leaves roughly 90 × e^-0.6, about 49. The clamp keeps a
        // dot rounded past 1 from giving NaN.
        float angle = 2f * MathF.Acos(Math.Clamp(Quaternion.Dot(wheel.Transform.Rotation, AboutZ(90f)), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(angle, 10f, 60f);
        Assert.Equal(1f, wheel.Transform.Rotation.Length(), 5);

        rig.MoveAndStep(crate, TriggerRig.Away);
        Assert.False(rotate.isRotating);
        Assert.False(sound.IsPlaying);
        Quaternion stopped = wheel.Transform.Rotation;
        rig.Host.Step(20);
        Assert.Equal(stopped, wheel.Transform.Rotation);

        // A hook can turn it on without anyone inside; it ends at the target.
        rotate.SetIsRotating(true);
        rig.StepFor(6);
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(wheel.Transform.Rotation, AboutZ(90f))), 5);
    }
}
