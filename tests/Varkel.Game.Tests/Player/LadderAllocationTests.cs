/*
 * Checks that ladder climbing allocates nothing once warmed up, first for moving up and down while
 * staying on, then for getting on and off at the foot. Each test puts one round of play in a local
 * function that returns the bytes allocated on this thread, runs it twice to fill pools and
 * caches, and requires zero from the third run. Asserts inside and after the rounds make sure that
 * the climbing really took place.
 */
using System.Numerics;
using Varkel.Engine.Audio;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Player;

namespace Varkel.Game.Tests.Player;

// Counted alone: another test growing a shared pool meanwhile must not be charged to this one.
[Collection(FrameAllocationCollection.Name)]
public class LadderAllocationTests
{
    // The shipped player on the shipped ladder. The animation hooks are swapped for counters: the skeleton's
    // ladder animations are not this test's concern, and a missing one would log (and allocate) every frame.
    [Fact]
    public void A_warmed_up_player_climbing_up_and_down_a_ladder_allocates_nothing_per_frame()
    {
        var library = GameContent.Open(ContentLibrary.FindRoot()!);
        using var host = new HeadlessHost(new HeadlessOptions { Content = library, FrameStep = 1f / 60f });
        World world = host.World;
        var floor = world.CreateObject("Floor");
        floor.Layer = world.Layers.NameToLayer("Ground");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 6f);
        world.Instantiate(library.LoadPrefab(world, "Ladder"), new Vector3(1f, -0.2f, 0f), Vector3.Zero);
        GameObject player = world.Instantiate(library.LoadPrefab(world, "Player"), Vector3.Zero, Vector3.Zero);
        var climber = player.GetComponent<PlayerClimbsLadder>()!;
        int hookCalls = 0;
        // One delegate shared by the five hooks, so hookCalls is the total over all of them.
        Action count = () => hookCalls++;
        climber.OnClimbLadderIn = Counter(count);
        climber.OnClimbLadderIdle = Counter(count);
        climber.OnClimbLadderMoving = Counter(count);
        climber.OnClimbLadderOut = Counter(count);
        climber.OnJumpFromLadder = Counter(count);
        AudioSource sound = player.Transform.Find("Sounds/Ladder")!.GameObject.GetComponent<AudioSource>()!;
        var devices = InputSystem.For(world).Devices;
        host.Step(3);
        devices.SetKey("w", true);
        Assert.True(host.StepUntil(() => climber.IsClimbing, 200));
        // The key is released once the player is on, so that the first round starts from rest on
        // the ladder.
        devices.SetKey("w", false);
        host.Step();

        // Climbs for 24 frames and comes down for 24, with rests of 12, so the player ends near
        // where it began and can repeat the round without leaving the ladder. The sound has to
        // stop within the rest.
        long Cycle()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            devices.SetKey("w", true);
            host.Step(24);
            Assert.True(sound.IsPlaying);
            devices.SetKey("w", false);
            host.Step(12);
            Assert.False(sound.IsPlaying);
            devices.SetKey("s", true);
            host.Step(24);
            devices.SetKey("s", false);
            host.Step(12);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(climber.IsClimbing);
            return allocated;
        }

        Cycle();
        Cycle();
        int callsBefore = hookCalls;
        Assert.Equal(0, Cycle());
        // 24 + 12 + 24 + 12 = 72 frames with one hook call each, which shows that the animation
        // path ran on every measured frame, resting or moving.
        Assert.Equal(72, hookCalls - callsBefore);
        // The player started at x = 0 and must now be on the ladder's own x.
        Assert.Equal(1f, player.Transform.Position.X, 4);
    }

    private static EventHook Counter(Action count)
    {
        var hook = new EventHook();
        hook.AddListener(count);
        return hook;
    }

    [Fact]
    public void Getting_on_a_ladder_at_its_foot_and_off_again_allocates_nothing_after_the_first_time()
    {
        using var rig = LadderRig.Create();
        rig.AddLadder(new Vector3(0f, -0.2f, 0f), 5f);
        rig.Step(3);
        PlayerClimbsLadder climber = rig.Climber();
        // Made once: a lambda written in the loop would be a new closure each time.
        Func<bool> climbing = () => climber.IsClimbing;
        Func<bool> offTheLadder = () => !climber.IsClimbing;
        Func<bool> grounded = () => rig.State.IsGrounded;

        long OnAndOff()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.Key("w", true);
            Assert.True(rig.StepUntil(climbing, 300));
            rig.Key("w", false);
            rig.Key("s", true);
            Assert.True(rig.StepUntil(offTheLadder, 300));
            rig.Key("s", false);
            Assert.True(rig.StepUntil(grounded, 100));
            // Thirty more frames let anything still running after the landing finish inside the
            // round that caused it.
            rig.Step(30);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        OnAndOff();
        OnAndOff();
        long third = OnAndOff();

        // One line per round, so all three rounds went through the release, the measured one
        // included.
        Assert.Equal(3, rig.Logged("Release from ladder"));
        Assert.Equal(0, third);
    }
}
