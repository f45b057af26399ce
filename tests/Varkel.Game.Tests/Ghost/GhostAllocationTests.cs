using System.Numerics;

namespace Varkel.Game.Tests.Ghost;

// Counted alone: another test growing a shared pool meanwhile must not be charged to this one.
[Collection(FrameAllocationCollection.Name)]
public class GhostAllocationTests
{
    private const float Away = -60f;

    // Turns included: mirroring the ghost moves its colliders' shapes in the physics world, it does not
    // build them again.
    [Fact]
    public void Warmed_up_patrolling_pursuing_and_chasing_ghosts_allocate_nothing_even_as_they_turn()
    {
        EnemyPatrolBehaviour patrol = null!;
        PocongBehaviour pocong = null!;
        using var rig = GhostRig.With(new Vector3(Away, 0f, 0f), (w, roots) =>
        {
            patrol = GhostRig.PatrolGhost(w, roots, Vector3.Zero, g => { g.minPatrolTime = 4f; g.maxPatrolTime = 4f; });
            // High above the floor: it hops after the player, turning with them, without ever catching them.
            pocong = GhostRig.Pocong(w, roots, new Vector3(-10f, 6f, 0f), waits: false, speed: 3f);
        });

        // One leg from before its turn to just before the next: the turn, walking, then the player steps into
        // reach ahead of the ghost, is followed and stood by, steps away again, and the ghost rests.
        long Leg()
        {
            bool right = patrol.isPatrolRight;
            long before = GC.GetAllocatedBytesForCurrentThread();
            // A plain loop: a condition lambda would itself be counted.
            int frames = 0;
            while (patrol.isPatrolRight == right && frames++ < 600)
                rig.Host.Step();
            Assert.True(patrol.isPatrolRight != right, "the patrol never turned");
            rig.StepSeconds(0.1f);
            rig.StepSeconds(1.4f);
            float ahead = patrol.isPatrolRight ? 2.5f : -2.5f;
            rig.PlacePlayer(patrol.Transform.Position.X + ahead);
            rig.StepSeconds(1.5f);
            rig.PlacePlayer(Away);
            rig.StepSeconds(0.9f);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.False(patrol.isMoving);
            return allocated;
        }

        Leg();
        Leg();
        Assert.Equal(0, Leg());
        Assert.Equal(0, Leg());
        Assert.True(pocong.isChase);
    }
}

// Counted alone, like the others: a whole round of each ghost's life, the second time through.
[Collection(FrameAllocationCollection.Name)]
public class DogAndVampireAllocationTests
{
    private const float Dt = GhostRig.FrameStep;

    [Fact]
    public void A_warmed_up_dog_allocates_nothing_through_waking_a_corner_a_kill_its_reset_and_going_back_to_sleep()
    {
        using var yard = new DogRig(resetCorner: 0.5f);
        long Round()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            yard.PlacePlayer(DogRig.LedgeX, DogRig.LedgeTop);
            int frames = 0;
            while (!yard.Dog.isCorner && frames++ < 600)
                yard.Step();
            yard.StepSeconds(1f);
            yard.PlacePlayer(yard.DogX - 3f);
            frames = 0;
            while (!yard.Dog.isCatchDone && frames++ < 600)
                yard.Step();
            yard.PlacePlayer(DogRig.Outside);
            yard.StepSeconds(5.2f);
            frames = 0;
            while (!yard.Dog.isIdle && frames++ < 900)
                yard.Step();
            yard.StepSeconds(1f);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal("sleep", yard.Animation);
            return allocated;
        }

        Round();
        Round();
        Assert.Equal(0, Round());
    }

    // Its ears and its kill trigger go off and on as colliders do, which the physics wrapper pays for when
    // it happens (a switch, not a frame): those few frames are left out, every other frame is counted.
    [Fact]
    public void A_warmed_up_vampire_allocates_nothing_while_it_wanders_turns_passes_a_held_breath_chases_and_runs_home()
    {
        using var cellar = new VampireRig(v => { v.timerChange = 1.5f; v.currentTimerChange = 1.5f; });
        long counted = 0;
        void Counted(Action frames)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            frames();
            counted += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Cached once: the measured spans must not count their own delegates.
        Action wander = () => cellar.StepSeconds(12f);
        Action heldBreath = () => cellar.StepSeconds(1f);
        Action chase = () =>
        {
            int frames = 0;
            while (!cellar.Vampire.forceBack && frames++ < 900)
            {
                cellar.PlacePlayer(cellar.X + 2.5f);
                cellar.Step();
            }
        };
        Action runHome = () =>
        {
            int frames = 0;
            while (MathF.Abs(cellar.X - cellar.Vampire.initPos.X) > 2f && frames++ < 900)
                cellar.Step();
        };
        Action afterTurn = () => cellar.StepSeconds(1f);

        long Round()
        {
            counted = 0;
            Counted(wander);
            cellar.Player.isHoldBreath = true;
            cellar.PlacePlayer(cellar.X + 2f);
            cellar.Step(4);
            Assert.False(cellar.KillTrigger.ActiveSelf);
            // It walks on past the held breath and out of hearing.
            Counted(heldBreath);
            cellar.Player.isHoldBreath = false;
            cellar.PlacePlayer(cellar.X + 2f);
            cellar.Step(4);
            Assert.True(cellar.Vampire.isRun);
            Counted(chase);
            cellar.PlacePlayer(VampireRig.Far);
            cellar.Step(4);
            Counted(runHome);
            for (int i = 0; i < 900 && cellar.Vampire.forceBack; i++)
                cellar.Step();
            Assert.False(cellar.Vampire.forceBack, $"still returning at {cellar.X}, start {cellar.Vampire.initPos.X}");
            cellar.Step(4);
            Counted(afterTurn);
            return counted;
        }

        Round();
        Round();
        Assert.Equal(0, Round());
    }
}
