/*
 * Plays the cellar stage in a headless host at a fixed sixtieth of a second per frame and checks
 * the live player and vampire as the frames go by. xUnit builds a new instance for each test, so
 * the constructor gives each one a fresh host, a loaded scene and its own data folder, and Dispose
 * takes them down again. The replay tests set a script as the host's input, then step until a
 * condition holds or a frame limit runs out. Their checks follow the order of play, so moving one
 * changes the moment the later ones look at.
 */
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Ghost;
using Varkel.Player;
using Varkel.Utility.Save;

namespace Varkel.Game.Tests.Stages;

/// <summary>
/// Stage 6, the cellar, played by its shipped replays: past the vampire's hearing with the breath held and
/// up the steps to the door, and a run straight into it that dies and comes back at the cellar checkpoint.
/// </summary>
public class Stage06PlaythroughTests : IDisposable
{
    private static readonly string Root = ContentLibrary.FindRoot()!;

    // Where the map puts things.
    private const float CellarCheckpointX = 8.25f;
    private const float VampireStartX = 27f;
    private const float StairsCheckpointX = 45.5f;

    /// <summary>
    /// The random suffix keeps the saves of one test out of the next, so a checkpoint left by one
    /// run can't decide where another starts.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "varkel-stage06-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly GameObject player;
    private readonly PlayerBaseState state;
    private readonly Vampire vampire;

    public Stage06PlaythroughTests()
    {
        host = new HeadlessHost(new HeadlessOptions { Content = GameContent.Open(Root), FrameStep = 1f / 60f, DataFolder = data });
        // A failed load stops the test here with the host's log as its message, before the lookups
        // below could hand back nulls.
        Assert.True(host.LoadScene("Stage06"), string.Join("\n", host.LogLines.Entries));
        player = host.World.Find("Player")!;
        state = player.GetComponent<PlayerBaseState>()!;
        vampire = host.World.FindObjectOfType<Vampire>()!;
    }

    public void Dispose()
    {
        // The host goes before its folder: on Windows a file still held open would make the delete
        // throw.
        host.Dispose();
        if (Directory.Exists(data))
            Directory.Delete(data, recursive: true);
    }

    private float PlayerX => player.Transform.Position.X;

    /// <summary>
    /// Horizontal distance without a sign: it shrinks on the way in and grows again on the far
    /// side, so which side the player is on needs its own check.
    /// </summary>
    private float Gap => MathF.Abs(PlayerX - vampire.Transform.Position.X);

    private static string Replay(string name) => Path.Combine(Root, "replays", name + ".json");

    private string? Read(string name)
    {
        string path = Path.Combine(data, name.TrimStart('/'));
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    [Fact]
    public void The_hint_at_the_cellar_names_the_key_that_holds_the_breath()
    {
        host.Step(2);
        var hint = host.World.Find("Breath Hint")!.GetComponent<Varkel.Engine.Rendering.WorldText>()!;
        Assert.Equal("Something breathes down here. Hold your breath (Q) to pass it.", hint.text);
    }

    [Fact]
    public void The_full_replay_holds_the_breath_through_the_vampires_hearing_and_leaves_by_the_cellar_door()
    {
        host.Input = InputScript.Load(Replay("Stage06_full"));
        host.Step();
        Assert.Equal(VampireStartX, vampire.initPos.X, 1);
        var killTrigger = vampire.deadTriggerObject!;

        // Up to its hearing breathing, then the breath held all the way through it: never heard, never run at.
        Assert.True(host.StepUntil(() => state.isHoldBreath, 600), $"the breath was never held; x = {PlayerX}");
        // Holding the breath right beside the vampire would prove little; the hold has to begin
        // more than 2 units out.
        Assert.True(Gap > 2f, $"the breath was held only {Gap} from the vampire");
        int heldFrames = 0;
        // The breath is tested before the counter moves, so only held frames count, up to 400 of
        // them (about 6.7 seconds). Checking after each step catches a vampire that starts to run
        // for even one frame.
        while (state.isHoldBreath && heldFrames++ < 400)
        {
            host.Step();
            Assert.False(vampire.isRun, $"the vampire heard the player at {PlayerX}");
            // Close in, the held breath must also have switched the kill trigger off, or touching
            // the vampire could still kill.
            if (Gap < 1.5f)
                Assert.False(killTrigger.ActiveSelf);
        }
        // The loop can also end at its frame limit, so this is what shows the player got through:
        // with the vampire still at 27, the breath must have lasted beyond x = 29.
        Assert.True(PlayerX > vampire.Transform.Position.X + 2f, $"let go at {PlayerX}, the vampire at {vampire.Transform.Position.X}");
        Assert.False(state.isDead);
        // The trigger has half a second (30 frames) to come back, so the pass leaves the vampire
        // as deadly as before.
        Assert.True(host.StepUntil(() => killTrigger.ActiveSelf, 30), "the kill trigger stayed off after the player left its hearing");

        Assert.True(host.StepUntil(() => PlayerX > StairsCheckpointX + 1f, 600));
        // Saved where the player stood as they came into its volume.
        Assert.InRange(host.World.FindObjectOfType<SaveManager>()!.playerCheckpointTransform.X, StairsCheckpointX - 1.5f, StairsCheckpointX + 1.5f);
        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveSceneName == "MainMenu", 600), $"never left; x = {PlayerX}");
        Assert.Equal(0, host.LogLines.Count(Varkel.Engine.Diagnostics.LogLevel.Error));
        Assert.Equal(0, host.LogLines.Count(Varkel.Engine.Diagnostics.LogLevel.Warning));
    }

    [Fact]
    public void Walking_in_breathing_the_vampire_runs_at_the_player_kills_vanishes_while_they_are_dead_and_waits_again_after_the_respawn()
    {
        host.Input = InputScript.Load(Replay("Stage06_vampire"));
        var canvases = new List<Varkel.Engine.UI.Canvas>();
        // The panel starts inactive, so a search of active objects alone would miss it. Single
        // then fails the test if the name matches no canvas or more than one.
        host.World.FindObjectsOfType(canvases, includeInactive: true);
        var panel = canvases.Single(c => c.GameObject.Name == "Canvas Dead By Vampire").GameObject;
        Assert.False(panel.ActiveSelf);
        var grateLight = host.World.Find("Grate Light")!;
        Assert.True(host.StepUntil(() => vampire.isRun, 600), $"never heard; x = {PlayerX}");
        Assert.False(state.isHoldBreath);
        Assert.True(vampire.deadTriggerObject!.ActiveSelf);

        // Gone in the frame of the death, the panel up.
        Assert.True(host.StepUntil(() => state.isDead, 120), $"never caught; gap {Gap}");
        // Read with no further step after the death shows, so the vampire, the light and the panel
        // must all have changed by the end of that same frame.
        Assert.False(vampire.GameObject.ActiveSelf);
        Assert.False(grateLight.ActiveSelf);
        Assert.True(panel.ActiveSelf);

        // Back in the first frame alive, at the cellar checkpoint, out of its hearing, its kill trigger live.
        Assert.True(host.StepUntil(() => !state.isDead, 400), "never respawned");
        Assert.True(vampire.GameObject.ActiveSelf);
        Assert.True(grateLight.ActiveSelf);
        // The last argument is a tolerance, not a number of decimals: x may lie from 6.55 to 9.95.
        Assert.Equal(CellarCheckpointX, PlayerX, 1.7f);
        // Half a second alive gives the vampire time to hear the player again if the respawn were
        // within its reach; the checks after it show that it has no target and isn't running.
        host.Step(30);
        Assert.True(vampire.deadTriggerObject.ActiveSelf);
        Assert.False(vampire.isRun);
        Assert.Null(vampire.playerObject);
        Assert.Equal(0, host.LogLines.Count(Varkel.Engine.Diagnostics.LogLevel.Error));
    }
}
