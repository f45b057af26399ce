/*
 * Simulates a hanging rope and reads its particles after a set number of frames. Each test builds
 * its own rig, in which one attachment ties the first particle to the hook and another ties the
 * last to the lantern. While an attachment is static its object places the particle; once the
 * switch component makes the lantern's dynamic, the rope moves the lantern. Attached ends are
 * compared exactly, free particles only by range.
 */
using System.Numerics;
using Varkel.Behaviours;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Rendering;
using Varkel.Utility;

namespace Varkel.Game.Tests.Utility;

public class RopeTests
{
    /// <summary>A 2 m rope of 11 particles from a fixed hook to a lantern 2 m to its right.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// At 0.02 s a frame, 200 steps simulate 4 s and 50 steps 1 s.
        /// </summary>
        public readonly HeadlessHost Host = new(new HeadlessOptions { FrameStep = 0.02f });
        public readonly GameObject Hook;
        public readonly GameObject Lantern;
        public readonly ParticleRope Rope;
        public readonly RopeParticleAttachment End;
        public readonly SetRopeParticleAttachment Switch;
        public readonly LineRenderer Line;

        public Rig()
        {
            var w = Host.World;
            Hook = w.CreateObject("Hook");
            Hook.Transform.Position = new Vector3(0f, 5f, 0f);
            Lantern = w.CreateObject("Lantern");
            Lantern.Transform.Position = new Vector3(2f, 5f, 0f);

            var rope = w.CreateDetached("Rope");
            rope.Transform.Position = Hook.Transform.Position;
            Line = rope.AddComponent<LineRenderer>();
            Rope = rope.AddComponent<ParticleRope>();
            // Eleven particles leave ten gaps, and 10 x 0.2 m is just the distance from hook to
            // lantern. The rope has no slack, so it can only sag by stretching.
            Rope.particleCount = 11;
            Rope.segmentLength = 0.2f;
            End = rope.AddComponent<RopeParticleAttachment>();
            End.target = Lantern.Transform;
            // Counts from the end: -1 is the last particle, index 10 here.
            End.particleIndex = -1;
            Switch = rope.AddComponent<SetRopeParticleAttachment>();

            var top = w.CreateDetached("Rope Top");
            var topAttachment = top.AddComponent<RopeParticleAttachment>();
            // This attachment sits on another object than the rope, so it is given the rope
            // explicitly, unlike End.
            topAttachment.rope = Rope;
            topAttachment.target = Hook.Transform;
            w.EnterScene(rope);
            w.EnterScene(top);
        }

        public void Step(int frames) => Host.Step(frames);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Static_attachments_hold_both_ends_where_their_objects_are_and_the_rope_sags()
    {
        using var rig = new Rig();
        rig.Step(200);
        Assert.Equal(new Vector3(0f, 5f, 0f), rig.Rope.GetParticle(0));
        Assert.Equal(new Vector3(2f, 5f, 0f), rig.Rope.GetParticle(10));
        Assert.Equal(new Vector3(2f, 5f, 0f), rig.Lantern.Transform.Position);
        Assert.True(rig.Rope.GetParticle(5).Y < 4.9f, $"middle at {rig.Rope.GetParticle(5)}");
        // Ten neighbouring pairs, each allowed to stray from the 0.2 m rest length because the
        // solver lets segments stretch a little.
        for (int i = 0; i < 10; i++)
            Assert.InRange(Vector3.Distance(rig.Rope.GetParticle(i), rig.Rope.GetParticle(i + 1)), 0.15f, 0.3f);
    }

    [Fact]
    public void The_line_is_drawn_through_the_particles()
    {
        using var rig = new Rig();
        rig.Step(50);
        Assert.Equal(11, rig.Line.PositionCount);
        for (int i = 0; i < 11; i++)
            Assert.Equal(rig.Rope.GetParticle(i), rig.Line.GetPosition(i));
    }

    [Fact]
    public void A_dynamic_attachment_lets_its_object_swing_on_the_rope()
    {
        using var rig = new Rig();
        // One static frame first, so the switch acts on an attachment that is already running.
        rig.Step(1);
        rig.Switch.SetParticlrAttachmentTypeDynamic();
        Assert.Equal(RopeAttachmentType.Dynamic, rig.End.attachmentType);
        rig.Step(200);
        Vector3 lantern = rig.Lantern.Transform.Position;
        // From a height of 5 the lantern must drop more than 0.5 m, yet stay within the 2 m rope
        // plus 0.1 m of stretch. Together the two checks tell a swing from both a held lantern and
        // a free fall.
        Assert.True(lantern.Y < 4.5f, $"lantern at {lantern}");
        Assert.True(Vector3.Distance(lantern, rig.Hook.Transform.Position) < 2.1f, $"lantern at {lantern}");
        Assert.Equal(lantern, rig.Rope.GetParticle(10));
    }

    [Fact]
    public void Switching_back_to_static_stops_the_pull()
    {
        using var rig = new Rig();
        rig.Step(1);
        rig.Switch.SetParticlrAttachmentTypeDynamic();
        rig.Step(100);
        rig.Switch.SetParticlrAttachmentTypeStatic();
        Assert.Equal(RopeAttachmentType.Static, rig.End.attachmentType);
        // Read right after the switch with no step between, so any pull that remained would show
        // as a difference.
        Vector3 held = rig.Lantern.Transform.Position;
        rig.Step(100);
        Assert.Equal(held, rig.Lantern.Transform.Position);
        Assert.Equal(held, rig.Rope.GetParticle(10));
    }

    [Fact]
    public void Moving_a_static_anchor_drags_the_rope_end_with_it()
    {
        using var rig = new Rig();
        rig.Step(50);
        // About 1.41 m from the hook, within the rope's 2 m, so the end can follow without
        // stretching the rope.
        rig.Lantern.Transform.Position = new Vector3(1f, 4f, 0f);
        rig.Step(5);
        Assert.Equal(new Vector3(1f, 4f, 0f), rig.Rope.GetParticle(10));
    }
}
