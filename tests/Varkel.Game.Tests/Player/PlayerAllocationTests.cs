/*
 * Measures heap allocations while a player moves through Stage01, and checks that the first jump
 * reuses a dust object already in the scene. The tests load the stage headlessly at 60 steps per
 * second, dismiss its opening and feed input through the simulated devices. The two allocation
 * tests repeat a movement twice as a warm-up and then require zero bytes from the third run.
 */
using System.Numerics;
using Varkel.Engine.Content;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;

namespace Varkel.Game.Tests.Player;

// Counted alone: another test growing a shared pool meanwhile must not be charged to this one.
[Collection(FrameAllocationCollection.Name)]
public class PlayerAllocationTests
{
    [Fact]
    public void A_warmed_up_walking_running_and_turning_player_allocates_nothing_per_frame()
    {
        var library = GameContent.Open(ContentLibrary.FindRoot()!);
        using var host = new HeadlessHost(new HeadlessOptions { Content = library, FrameStep = 1f / 60f });
        Assert.True(host.LoadScene("Stage01"));
        Stages.Stage01Opening.Dismiss(host);
        var devices = InputSystem.For(host.World).Devices;

        // One cycle is 160 steps: a partial stick tilt, then the d key, then the a key for the
        // turn back, with pauses after the keys. Inputs end released, so the next cycle starts
        // from the same device state.
        void Cycle()
        {
            devices.SetStick(0, GamepadStick.LeftStick, new Vector2(0.55f, 0f));
            host.Step(40);
            devices.SetStick(0, GamepadStick.LeftStick, Vector2.Zero);
            devices.SetKey("d", true);
            host.Step(40);
            devices.SetKey("d", false);
            host.Step(20);
            devices.SetKey("a", true);
            host.Step(40);
            devices.SetKey("a", false);
            host.Step(20);
        }

        // Two unmeasured runs let one-time costs, such as first-use initialisation and growing
        // buffers, happen before counting starts.
        Cycle();
        Cycle();
        // This counter covers the calling thread alone, so allocations made on other threads don't
        // show in the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    // Take-off and touchdown are events (a log line, the dust, a landing sequence); the frames between them are
    // per-frame code and must allocate nothing.
    [Fact]
    public void A_warmed_up_player_in_the_air_allocates_nothing_per_frame()
    {
        var library = GameContent.Open(ContentLibrary.FindRoot()!);
        using var host = new HeadlessHost(new HeadlessOptions { Content = library, FrameStep = 1f / 60f });
        Assert.True(host.LoadScene("Stage01"));
        Stages.Stage01Opening.Dismiss(host);
        var devices = InputSystem.For(host.World).Devices;
        var state = host.World.Find("Player")!.GetComponent<Varkel.Player.PlayerBaseState>()!;

        long Jump()
        {
            host.Step(60);
            devices.SetKey("space", true);
            host.Step(3);
            // Read three steps after the key goes down, so that the take-off and its events stay
            // outside the measured 40 steps.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(40);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Still being airborne here proves that no touchdown fell into the window. The byte
            // count is already stored, so the assertion's own allocations aren't included.
            Assert.False(state.IsGrounded);
            devices.SetKey("space", false);
            host.Step(60);
            Assert.True(state.IsGrounded);
            return allocated;
        }

        Jump();
        Jump();
        Assert.Equal(0, Jump());
    }

    [Fact]
    public void The_first_jump_of_a_stage_shows_its_dust_without_making_an_object()
    {
        var library = GameContent.Open(ContentLibrary.FindRoot()!);
        using var host = new HeadlessHost(new HeadlessOptions { Content = library, FrameStep = 1f / 60f });
        Assert.True(host.LoadScene("Stage01"));
        Stages.Stage01Opening.Dismiss(host);
        var devices = InputSystem.For(host.World).Devices;
        var scene = host.World.Scenes.ActiveScene;
        bool DustShows()
        {
            for (int i = 0; i < scene.RootCount; i++)
            {
                var r = scene.GetRoot(i);
                if (r.Name.StartsWith("Jump Dust", StringComparison.Ordinal) && r.ActiveSelf)
                    return true;
            }
            return false;
        }
        host.Step(60);
        int before = scene.RootCount;
        // The dust must be hidden beforehand, or finding it after the jump would prove nothing.
        Assert.False(DustShows());

        devices.SetKey("space", true);
        host.Step(3);

        // An unchanged root count together with visible dust means an inactive root object was
        // switched on rather than a new one added.
        Assert.Equal(before, scene.RootCount);
        Assert.True(DustShows());
    }
}
