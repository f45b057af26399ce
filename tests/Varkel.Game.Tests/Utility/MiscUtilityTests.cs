/*
 * Covers the small helper behaviours and static utilities, each on its own HeadlessHost whose
 * clock moves when Step is called. Components that act on entering a scene are put on detached
 * objects, given their fields, and then passed to EnterScene. Others sit on live objects and are
 * called directly. Results are read from transforms, the log, or the render system's queue of
 * screenshot requests.
 */
using System.Numerics;
using Varkel.Behaviours;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Rendering;
using Varkel.Engine.UI;
using Varkel.Utility;
using Varkel.Utility.Save;

namespace Varkel.Game.Tests.Utility;

public class MiscUtilityTests
{
    private static HeadlessHost Host() => new(new HeadlessOptions { FrameStep = StageRig.FrameStep });

    [Fact]
    public void DelayAction_calls_after_the_real_delay_even_at_time_scale_zero()
    {
        using var host = Host();
        int calls = 0;
        // Scaled time stands still at zero, so a delay counted in game time would never end; the
        // host clock still advances.
        host.World.Time.TimeScale = 0f;
        double start = host.Clock.Seconds;
        VarkelUtility.DelayAction(host.World, 0.25f, () => calls++);
        // Stops just short of the 0.25 second delay to prove that the action has not run early;
        // the next loop then crosses the limit.
        while (host.Clock.Seconds < start + 0.234)
            host.Step();
        Assert.Equal(0, calls);
        while (host.Clock.Seconds < start + 0.25)
            host.Step();
        Assert.Equal(1, calls);
        // Thirty more frames show that the action runs once and does not repeat.
        host.Step(30);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ChangeLayer_sets_only_the_object_itself_and_ignores_an_unknown_name()
    {
        using var host = Host();
        host.World.Layers.SetName(9, "Ghost");
        var parent = host.World.CreateObject("Parent");
        var child = host.World.CreateObject("Child", parent.Transform);
        // The child stays on layer 0, so callers who want a whole hierarchy moved have to change
        // the children themselves.
        VarkelUtility.ChangeLayer(parent, "Ghost");
        Assert.Equal(9, parent.Layer);
        Assert.Equal(0, child.Layer);
        // An unknown name leaves layer 9 in place and puts the name in the log instead of
        // throwing.
        VarkelUtility.ChangeLayer(parent, "No Such Layer");
        Assert.Equal(9, parent.Layer);
        Assert.Contains(host.LogLines.Entries, e => e.Message.Contains("No Such Layer"));
    }

    [Fact]
    public void Spawning_twice_leaves_two_copies_and_destroying_removes_only_the_second()
    {
        using var host = Host();
        var template = host.World.CreateDetached("Crate");
        var at = host.World.CreateObject("Spot");
        at.Transform.Position = new Vector3(3f, 2f, 0f);
        at.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        var spawnerObject = host.World.CreateDetached("Spawner");
        var spawner = spawnerObject.AddComponent<Spawner>();
        spawner.objectToSpawn = template;
        spawner.targetTransform = at.Transform;
        // Entering the scene triggers the first spawn, so the template and target have to be
        // assigned before this call.
        host.World.EnterScene(spawnerObject);
        var first = spawner.currentSpawnedObject;
        Assert.NotNull(first);
        Assert.Equal(new Vector3(3f, 2f, 0f), first.Transform.Position);
        // The spot is turned by 45 degrees but the copy is not: spawning takes over the position
        // and leaves the rotation alone.
        Assert.Equal(Vector3.Zero, first.Transform.EulerAngles);

        spawner.SpawnObject(at.Transform);
        var second = spawner.currentSpawnedObject!;
        Assert.NotSame(first, second);
        // currentSpawnedObject holds just the latest copy, so the first one is out of the
        // spawner's reach and survives.
        spawner.DestroyObject();
        // Destruction is checked after a frame has passed, not straight after the call.
        host.Step();
        Assert.False(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.Contains(host.LogLines.Entries, e => e.Message.StartsWith("DestroyObject"));
    }

    /// <summary>
    /// Unlocked axes give 10 + 1 = 11 and 5 + 0.5 = 5.5, while a locked one keeps the effect's own
    /// -1 or -2. With both locks set the x lock wins and y still follows, giving (-1, 5.5). Depth
    /// becomes 0 whatever the two objects had, here 3 and 7.
    /// </summary>
    [Theory]
    [InlineData(false, false, 11f, 5.5f)]
    [InlineData(true, false, -1f, 5.5f)]
    [InlineData(false, true, 11f, -2f)]
    [InlineData(true, true, -1f, 5.5f)]
    public void ParticleUpdateReposition_follows_with_locked_axes_at_depth_zero(bool lockX, bool lockY, float x, float y)
    {
        using var host = Host();
        var follow = host.World.CreateObject("Follow");
        follow.Transform.Position = new Vector3(10f, 5f, 3f);
        var effect = host.World.CreateDetached("Effect");
        effect.Transform.Position = new Vector3(-1f, -2f, 7f);
        var reposition = effect.AddComponent<ParticleUpdateReposition>();
        reposition.Follow = follow;
        reposition.lockPosX = lockX;
        reposition.lockPosY = lockY;
        reposition.additionalX = 1f;
        reposition.additionalY = 0.5f;
        host.World.EnterScene(effect);
        host.Step();
        Assert.Equal(new Vector3(x, y, 0f), effect.Transform.Position);
    }

    [Theory]
    [InlineData("shot", "shot")]
    [InlineData("../escape/shot", "._escape_shot")]
    public void CaptureScreen_asks_the_host_for_a_safe_file_name(string filename, string expected)
    {
        using var host = Host();
        var go = host.World.CreateObject("Camera Button");
        var shot = go.AddComponent<Screenshot>();
        shot.filename = filename;
        shot.CaptureScreen();
        // CaptureScreen merely queues a request under a cleaned name, and taking it here stands in
        // for the host that would write the image.
        Assert.True(RenderSystem.For(host.World).TryTakeScreenshotRequest(out string name));
        Assert.Equal(Varkel.Engine.Storage.ScreenshotNames.Sanitise(filename), name);
        Assert.DoesNotContain('/', name);
        if (filename == "shot")
            Assert.Equal(expected, name);
    }

    [Fact]
    public void The_screenshot_key_saves_once_per_press_under_a_new_name_each_time()
    {
        using var host = Host();
        var go = host.World.CreateObject("Managers");
        go.AddComponent<Screenshot>();
        go.AddComponent<ScreenshotKey>();
        host.Step();
        var render = RenderSystem.For(host.World);
        var devices = Varkel.Engine.Input.InputSystem.For(host.World).Devices;

        devices.SetKey(Varkel.Engine.Input.Key.F12, true);
        // The key stays down for five frames, yet a single request may be waiting: the first take
        // succeeds and the second finds nothing.
        host.Step(5);
        Assert.True(render.TryTakeScreenshotRequest(out string first));
        Assert.False(render.TryTakeScreenshotRequest(out _));
        Assert.StartsWith("varkel-", first);

        devices.SetKey(Varkel.Engine.Input.Key.F12, false);
        // The release needs a frame of its own, otherwise the next SetKey would look like the same
        // press continuing.
        host.Step();
        devices.SetKey(Varkel.Engine.Input.Key.F12, true);
        host.Step();
        Assert.True(render.TryTakeScreenshotRequest(out string second));
        Assert.StartsWith("varkel-", second);
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void FrameRate_writes_the_rate_and_scene_and_pins_sixty_frames_a_second()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameStep = 0.02f });
        host.World.Scenes.RegisterCodeScene("Readout", w =>
        {
            var go = w.CreateDetached("Readout");
            var text = go.AddComponent<Text>();
            go.AddComponent<FrameRate>().text = text;
            return new List<GameObject> { go };
        });
        // Set to 30 first so that the later 60 can be attributed to the component.
        host.World.Time.TargetFrameRate = 30;
        Assert.True(host.World.Scenes.LoadScene("Readout"));
        var rate = host.World.FindObjectOfType<FrameRate>()!;
        Assert.True(rate.setFrameRate);
        // The displayed step is smoothed, so many frames are needed before it settles at 0.02.
        host.Step(400);
        Assert.Equal(60, host.World.Time.TargetFrameRate);
        Assert.Equal(0.02f, rate.deltaTime, 4);
        // 1 / 0.02 rounded up: 50, or 51 where the smoothed step sits a hair under 0.02.
        float shown = MathF.Ceiling(1f / rate.deltaTime);
        Assert.InRange(shown, 50f, 51f);
        // Rebuilds the expected text from the measured rate, for example "50 fps [ Readout ]",
        // with the invariant culture so the test does not depend on the machine's locale.
        Assert.Equal(shown.ToString(System.Globalization.CultureInfo.InvariantCulture) + " fps [ Readout ]", host.World.FindObjectOfType<Text>()!.text);
    }

    [Fact]
    public void ChangePosObjCheckpoint_moves_and_turns_its_target_to_the_marker()
    {
        using var host = Host();
        var target = host.World.CreateObject("Ghost");
        var marker = host.World.CreateObject("Marker");
        marker.Transform.Position = new Vector3(5f, 1f, 0f);
        marker.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var change = marker.AddComponent<ChangePosObjCheckpoint>();
        change.targetObject = target;
        change.ChangePosition();
        Assert.Equal(new Vector3(5f, 1f, 0f), target.Transform.Position);
        // ChangePosition leaves the rotation untouched although the marker is turned by 180
        // degrees; ChangePosRot is the call that copies both.
        Assert.Equal(Quaternion.Identity, target.Transform.Rotation);
        // Moves the target away again, so the second call has to set the position itself.
        target.Transform.Position = Vector3.Zero;
        change.ChangePosRot();
        Assert.Equal(new Vector3(5f, 1f, 0f), target.Transform.Position);
        Assert.Equal(marker.Transform.Rotation, target.Transform.Rotation);
    }

    [Fact]
    public void EventRevertCheckpoint_and_save_target_operations_run_their_hooks()
    {
        using var host = Host();
        var calls = new List<string>();
        var go = host.World.CreateObject("Door");
        var revert = go.AddComponent<EventRevertCheckpoint>();
        revert.OnTriggerEventsEnter.AddListener(() => calls.Add("revert"));
        var target = go.AddComponent<SaveTarget>();
        target.afterEventSetJumpscare.AddListener(() => calls.Add("jumpscare"));
        target.afterEventSetNormal.AddListener(() => calls.Add("normal"));
        var placement = host.World.CreateObject("Placement");
        placement.Transform.Position = new Vector3(1f, 2f, 3f);
        target.thisTransform = placement.Transform;

        revert.RevertOnCheckpoint();
        target.AfterEventInvokePlay();
        // Called while isAfterInteractedNormal is still false, so it adds nothing. The same call
        // after the flag is set produces the one "normal" entry expected below.
        target.AfterEventNormalInvokePlay();
        target.isAfterInteractedNormal = true;
        target.AfterEventNormalInvokePlay();
        // Moves the component's own object to the place of thisTransform, which here is a separate
        // object at (1, 2, 3).
        target.SetTransform();

        Assert.Equal(new[] { "revert", "jumpscare", "normal" }, calls);
        Assert.Equal(new Vector3(1f, 2f, 3f), go.Transform.Position);
    }
}
