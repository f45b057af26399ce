/*
 * Drives the follow camera, camera blending and dolly paths in a headless host and checks where
 * the main camera ends up. Rig builds the common scene of a main camera with a brain, a target and
 * a virtual camera following it, then runs two frames so that later moves start from a settled
 * view. The tests built on it move the target or a threat, or change priorities, then advance the
 * host and read the Camera's transform, so a change shows only after a step. InFrame and Inside
 * turn world points into frame positions for the threat tests. The dolly tests need no rig and
 * query the path directly, without stepping.
 */
using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Rendering;

namespace Varkel.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Serves both as the host's frame step and as the time given to VirtualCamera.Fraction, so the
    /// expected share is worked out for the frame length that really ran.
    /// </summary>
    private const float Step = 1f / 60f;

    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do through a using
    /// local. The target starts at the origin and the offset is 10 back along z, so the settled
    /// camera stands at (0, 0, -10) before a test moves anything.
    /// </summary>
    private static (HeadlessHost Host, Camera Camera, GameObject Target, VirtualCamera Virtual) Rig(Vector2 damping, float noise = 0f)
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameStep = Step });
        World world = host.World;
        GameObject cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraBrain>();
        GameObject target = world.CreateObject("Target");
        GameObject vcamObject = world.CreateObject("Follow");
        var vcam = vcamObject.AddComponent<VirtualCamera>();
        vcam.follow = target.Transform;
        vcam.followOffset = new Vector3(0f, 0f, -10f);
        vcam.damping = damping;
        vcam.noiseAmplitude = noise;
        host.Step(2);
        return (host, camera, target, vcam);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.0f)]
    public void Damped_follow_covers_the_expected_share_each_frame_and_nearly_arrives_after_the_damping_time(float damping)
    {
        var (host, camera, target, _) = Rig(new Vector2(damping, damping));
        using var _h = host;
        target.Transform.Position = new Vector3(10f, 0f, 0f);
        host.Step(1);
        // The gap is 10 units when the target jumps, so one frame should cover 10 times the damped
        // fraction. The check that this lies strictly between 0 and 10 rules out a fraction of 0
        // or 1, with which the comparison would say nothing about damping.
        float expected = 10f * VirtualCamera.Fraction(damping, Step);
        Assert.Equal(expected, camera.Transform.Position.X, 3);
        Assert.True(expected > 0f && expected < 10f);

        host.StepSeconds(damping);
        float remaining = 10f - camera.Transform.Position.X;
        // Nearly arriving means that at most 1 % of the 10 units is left, which is 0.1, plus a
        // little for rounding. The lower bound of 0 also fails a camera that overshoots the
        // target.
        Assert.InRange(remaining, 0f, 0.1f + 1e-3f);
    }

    [Fact]
    public void Zero_damping_snaps_to_the_target()
    {
        var (host, camera, target, _) = Rig(Vector2.Zero);
        using var _h = host;
        target.Transform.Position = new Vector3(3f, -2f, 0f);
        host.Step(1);
        // With no damping the whole move must happen in one frame: target (3, -2, 0) plus offset
        // (0, 0, -10). The comparison is exact, so even a small remainder of smoothing would fail.
        Assert.Equal(new Vector3(3f, -2f, -10f), camera.Transform.Position);
    }

    [Fact]
    public void Noise_is_off_at_amplitude_zero_and_bounded_by_the_amplitude_otherwise()
    {
        var (host, camera, target, vcam) = Rig(Vector2.Zero);
        using var _h = host;
        target.Transform.Position = new Vector3(1f, 1f, 0f);
        // Checking 120 frames, two seconds, catches noise that starts at zero and only drifts away
        // later.
        for (int i = 0; i < 120; i++)
        {
            host.Step(1);
            Assert.Equal(new Vector3(1f, 1f, -10f), camera.Transform.Position);
        }

        vcam.noiseAmplitude = 0.5f;
        float largest = 0f;
        for (int i = 0; i < 120; i++)
        {
            host.Step(1);
            Vector3 offset = camera.Transform.Position - new Vector3(1f, 1f, -10f);
            Assert.InRange(MathF.Abs(offset.X), 0f, 0.5f + 1e-4f);
            Assert.InRange(MathF.Abs(offset.Y), 0f, 0.5f + 1e-4f);
            // The range checks alone would pass if the noise were stuck at zero, so the largest
            // swing is kept and must exceed a tenth of the amplitude.
            largest = MathF.Max(largest, MathF.Abs(offset.X));
        }
        Assert.True(largest > 0.05f, "a shake with amplitude 0.5 should move the camera visibly");

        // One frame after the amplitude returns to zero the camera must be exactly on its follow
        // position again. That holds only if noise is added on top of the position and does not
        // build up in it.
        vcam.noiseAmplitude = 0f;
        host.Step(1);
        Assert.Equal(new Vector3(1f, 1f, -10f), camera.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(5f, 5f)]
    [InlineData(10f, 10f)]
    [InlineData(-3f, 0f)]
    [InlineData(14f, 10f)]
    public void A_dolly_rides_its_path_by_distance_clamped_to_the_ends(float position, float expectedX)
    {
        // The waypoints lie at x = 0, 6 and 10, so x equals the distance travelled and the length
        // is 10. Position 5 falls inside the first stretch, which shows that the argument is a
        // distance and not a waypoint index, while -3 and 14 are held at the ends 0 and 10.
        using var host = new HeadlessHost();
        GameObject pathObject = host.World.CreateObject("Track");
        var path = pathObject.AddComponent<DollyPath>();
        path.waypoints.AddRange(new[] { new Vector3(0, 0, 0), new Vector3(6, 0, 0), new Vector3(10, 0, 0) });
        Assert.Equal(10f, path.PathLength, 5);
        Assert.Equal(expectedX, path.EvaluatePosition(position).X, 4);
    }

    [Fact]
    public void A_path_of_length_zero_keeps_the_camera_on_its_one_point()
    {
        using var host = new HeadlessHost();
        GameObject pathObject = host.World.CreateObject("Track");
        // Waypoints are relative to the path's object: (2, 3, 0) plus the waypoint (1, 0, 0) gives
        // the expected (3, 3, 0). With a single point there is no stretch to interpolate along, so
        // distances 0 and 5 must both give that point and not a NaN from dividing by a zero
        // length.
        pathObject.Transform.Position = new Vector3(2, 3, 0);
        var path = pathObject.AddComponent<DollyPath>();
        path.waypoints.Add(new Vector3(1, 0, 0));
        Assert.Equal(0f, path.PathLength);
        Assert.Equal(new Vector3(3, 3, 0), path.EvaluatePosition(0f));
        Assert.Equal(new Vector3(3, 3, 0), path.EvaluatePosition(5f));
    }

    [Fact]
    public void The_highest_priority_camera_wins_and_the_change_blends()
    {
        var (host, camera, target, _) = Rig(Vector2.Zero);
        using var _h = host;
        GameObject other = host.World.CreateObject("Reveal");
        other.Transform.Position = new Vector3(20f, 0f, -10f);
        var reveal = other.AddComponent<VirtualCamera>();
        // A priority of 5 must lose to the rig's camera, which keeps its default, and 20 must beat
        // it below. The view therefore stays at x = 0 for now, although the new camera stands at x
        // = 20.
        reveal.priority = 5;
        host.Step(2);
        Assert.Equal(0f, camera.Transform.Position.X, 4);

        reveal.priority = 20;
        var brain = camera.GetComponent<CameraBrain>()!;
        // Halfway through the blend the view is somewhere between x = 0 and x = 20. The wide range
        // of 1 to 19 accepts different easing curves and still rejects a cut or a blend that has
        // not begun.
        host.StepSeconds(brain.blendTime * 0.5f);
        Assert.True(brain.IsBlending);
        Assert.InRange(camera.Transform.Position.X, 1f, 19f);

        // Another full blend time brings the total to one and a half, so the blend is certainly
        // over whatever the frame rounding.
        host.StepSeconds(brain.blendTime);
        Assert.False(brain.IsBlending);
        Assert.Equal(20f, camera.Transform.Position.X, 3);
        Assert.Same(reveal, brain.LiveCamera);
    }
    [Fact]
    public void Switching_a_second_camera_on_moves_the_view_to_it_and_switching_it_off_brings_the_view_back()
    {
        var (host, camera, target, follow) = Rig(Vector2.Zero);
        using var _h = host;
        // The two lenses differ, 5 against 3, so the test can tell that the lens size changes over
        // together with the position.
        follow.lensOrthographicSize = 5f;
        GameObject other = host.World.CreateObject("Reveal");
        other.Transform.Position = new Vector3(-12f, 3f, -10f);
        var reveal = other.AddComponent<VirtualCamera>();
        reveal.priority = 50;
        reveal.lensOrthographicSize = 3f;
        // Switched off before a frame runs, so despite its priority of 50 the camera must not be
        // chosen. The follow camera being live below proves that an inactive object does not
        // compete.
        other.SetActive(false);
        host.Step(2);
        var brain = camera.GetComponent<CameraBrain>()!;
        Assert.Same(follow, brain.LiveCamera);

        other.SetActive(true);
        // The extra 0.1 s is about six frames, enough for the blend to have ended before exact
        // positions are compared.
        host.StepSeconds(brain.blendTime + 0.1f);
        Assert.Same(reveal, brain.LiveCamera);
        Assert.Equal(-12f, camera.Transform.Position.X, 3);
        Assert.Equal(3f, camera.orthographicSize, 3);

        other.SetActive(false);
        host.StepSeconds(brain.blendTime + 0.1f);
        Assert.Same(follow, brain.LiveCamera);
        Assert.Equal(target.Transform.Position.X, camera.Transform.Position.X, 3);
        Assert.Equal(5f, camera.orthographicSize, 3);
    }

    // Where a point sits in the frame, 0..1 across and up, for a camera of this half height at 16:9.
    private static Vector2 InFrame(Camera camera, Vector3 point)
    {
        // A half height of 5 gives a half width of about 8.89. A point at the camera's own x then
        // maps to 0.5 and one 8.89 to its right maps to 1. Results are not clamped, so a point
        // outside the frame gives a value below 0 or above 1.
        float halfHeight = camera.orthographicSize;
        float halfWidth = halfHeight * VirtualCamera.FrameAspect;
        Vector3 c = camera.Transform.Position;
        return new Vector2((point.X - c.X + halfWidth) / (2f * halfWidth), (point.Y - c.Y + halfHeight) / (2f * halfHeight));
    }

    /// <summary>
    /// The comparisons are strict, so a point exactly on the border counts as outside.
    /// </summary>
    private static bool Inside(Vector2 f) => f.X > 0f && f.X < 1f && f.Y > 0f && f.Y < 1f;

    [Theory]
    // A chaser close behind a runner who is framed with a look-ahead the other way.
    [InlineData(-7.5f, 0f, 0.3f)]
    // A ghost on patrol in the corridor below and to one side.
    [InlineData(9f, -5f, 0.3f)]
    // No lean at all: it is still pulled in at the frame's edge.
    [InlineData(-8f, 0f, 0f)]
    public void A_threat_within_range_stays_in_frame_with_the_followed_target(float threatX, float threatY, float weight)
    {
        var (host, camera, target, vcam) = Rig(new Vector2(0.4f, 0.4f));
        using var _h = host;
        vcam.lensOrthographicSize = 5f;
        // Set together with the lens so that the camera already has a half height of 5 when the
        // first frame runs.
        camera.orthographicSize = 5f;
        // Without a threat the offset would put a chaser 7.5 behind the target outside the frame's 8.9 half width.
        vcam.followOffset = new Vector3(3f, 2.5f, -10f);
        GameObject threat = host.World.CreateObject("Threat");
        vcam.threat = threat.Transform;
        vcam.threatWeight = weight;
        // Over 240 frames, four seconds, the pair moves 0.05 a frame, or 3 units a second. That is
        // ten times the damping of 0.4 s, so the frame is judged once the camera trails steadily
        // and not while it is still catching up.
        for (int i = 0; i < 240; i++)
        {
            // Both move right together, as in a chase.
            target.Transform.Position = new Vector3(i * 0.05f, 0f, 0f);
            threat.Transform.Position = new Vector3(i * 0.05f + threatX, threatY, 0f);
            host.Step(1);
        }
        Vector2 t = InFrame(camera, threat.Transform.Position);
        Vector2 p = InFrame(camera, target.Transform.Position);
        Assert.True(Inside(t), $"the threat was at {t} of the frame");
        Assert.True(Inside(p), $"the followed target was at {p} of the frame");
        // Stricter than Inside: the threat must keep 5 % of the frame's width, about 0.9 units,
        // away from either side.
        Assert.InRange(t.X, 0.05f, 0.95f);
        // A threat level with the target leaves the ground where the offset put it.
        if (threatY == 0f)
            Assert.Equal(2.5f, camera.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_threat_out_of_range_or_inactive_leaves_the_plain_follow_alone()
    {
        var (host, camera, target, vcam) = Rig(Vector2.Zero);
        using var _h = host;
        vcam.followOffset = new Vector3(3f, 2.5f, -10f);
        GameObject threat = host.World.CreateObject("Threat");
        vcam.threat = threat.Transform;
        vcam.threatWeight = 0.5f;
        target.Transform.Position = new Vector3(10f, 0f, 0f);

        // One unit beyond the horizontal range, measured from the target at x = 10. The camera
        // must then stand at the plain offset, 10 + 3 = 13 across and 2.5 up, despite the threat
        // weight.
        threat.Transform.Position = new Vector3(10f + vcam.threatRange.X + 1f, 0f, 0f);
        host.Step(1);
        Assert.Equal(new Vector3(13f, 2.5f, -10f), camera.Transform.Position);

        // Six units left of the target, which is within range, as the lean after switching it on
        // shows. Here it is only the inactive object that keeps the view still.
        threat.Transform.Position = new Vector3(4f, 0f, 0f);
        threat.SetActive(false);
        host.Step(1);
        Assert.Equal(new Vector3(13f, 2.5f, -10f), camera.Transform.Position);

        // Switched on within range, the view leans toward it.
        threat.SetActive(true);
        host.Step(1);
        Assert.True(camera.Transform.Position.X < 13f);
    }

    [Fact]
    public void A_threat_too_far_to_share_the_frame_never_pushes_the_followed_target_out()
    {
        var (host, camera, target, vcam) = Rig(Vector2.Zero);
        using var _h = host;
        vcam.followOffset = new Vector3(0f, 2.5f, -10f);
        // The range is widened to 40 so that a threat 30 away still counts, and the weight of 1
        // asks for the strongest lean. The two checks below together require the lean to be
        // limited, neither dropped nor allowed to lose the target at the origin.
        vcam.threatRange = new Vector2(40f, 10f);
        vcam.threatWeight = 1f;
        GameObject threat = host.World.CreateObject("Threat");
        vcam.threat = threat.Transform;
        threat.Transform.Position = new Vector3(-30f, 0f, 0f);
        host.Step(1);
        Vector2 p = InFrame(camera, target.Transform.Position);
        Assert.True(Inside(p), $"the followed target was at {p} of the frame");
        Assert.True(camera.Transform.Position.X < 0f, "the view still leans toward the threat as far as it may");
    }
}
