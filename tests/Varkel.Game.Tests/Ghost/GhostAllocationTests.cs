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
