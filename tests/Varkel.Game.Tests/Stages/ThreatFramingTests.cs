using System.Numerics;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.Rendering;
using Varkel.Player;

namespace Varkel.Game.Tests.Stages;

/// <summary>
/// The follow camera keeps a threat in play in frame: played through the shipped replays, every frame the
/// threat has been near the player (within the camera's threat range) for longer than the camera takes to
/// pan to it, with the follow camera live, all of the threat's drawn shape lies inside the view.
/// </summary>
public class ThreatFramingTests
{
    private static readonly string Root = ContentLibrary.FindRoot()!;

    [Theory]
    [InlineData("Stage02", "Stage02_ghost.json", "Patrol Ghost", 1900, 60)]
    [InlineData("Stage03", "Stage03_chase.json", "Granny", 2380, 300)]
    public void A_threat_near_the_player_is_always_drawn_inside_the_frame(string scene, string replay, string threatName, int frames, int leastFramesNear)
    {
        string data = Path.Combine(Path.GetTempPath(), "varkel-framing-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new HeadlessOptions { Content = GameContent.Open(Root), FrameStep = 1f / 60f, DataFolder = data });
            Assert.True(host.LoadScene(scene), string.Join("\n", host.LogLines.Entries));
            host.Input = InputScript.Load(Path.Combine(Root, "replays", replay));
            GameObject player = host.World.Find("Player")!;
            var state = player.GetComponent<PlayerBaseState>()!;
            var follow = host.World.Find("Follow Camera")!.GetComponent<VirtualCamera>()!;
            Assert.Equal(threatName, follow.threat?.GameObject.Name);
            GameObject threat = follow.threat!.GameObject;
            var bounds = new RenderBounds();
            // A threat coming into range is panned to: the view nearly arrives within its damping time.
            int panFrames = (int)MathF.Ceiling(MathF.Max(follow.damping.X, follow.damping.Y) * 60f);
            int near = 0, inRangeFor = 0;
            for (int i = 0; i < frames; i++)
            {
                host.Step(1);
                Camera camera = RenderSystem.For(host.World).MainCamera!;
                var brain = camera.GetComponent<CameraBrain>()!;
                Vector3 p = player.Transform.Position, t = threat.Transform.Position;
                bool inRange = threat.ActiveInHierarchy && MathF.Abs(t.X - p.X) <= follow.threatRange.X && MathF.Abs(t.Y - p.Y) <= follow.threatRange.Y;
                // A death or a respawn moves the player at once; the camera's catching up is not framing.
                Vector3 aim = p + follow.followOffset;
                bool settled = brain.LiveCamera == follow && !brain.IsBlending && !state.isDead
                    && MathF.Abs(camera.Transform.Position.X - aim.X) < 6f && MathF.Abs(camera.Transform.Position.Y - aim.Y) < 3f;
                inRangeFor = inRange && settled ? inRangeFor + 1 : 0;
                if (inRangeFor <= panFrames || !bounds.TryGet(threat, out var min, out var max))
                    continue;
                near++;
                float halfHeight = camera.orthographicSize, halfWidth = halfHeight * VirtualCamera.FrameAspect;
                Vector3 c = camera.Transform.Position;
                Assert.True(min.X >= c.X - halfWidth && max.X <= c.X + halfWidth && min.Y >= c.Y - halfHeight && max.Y <= c.Y + halfHeight,
                    $"frame {i}: {threatName} drawn over {min}..{max}, the view {c.X - halfWidth}..{c.X + halfWidth} × {c.Y - halfHeight}..{c.Y + halfHeight}");
            }
            Assert.True(near >= leastFramesNear, $"{threatName} was near the player in only {near} settled frames");
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }
}
