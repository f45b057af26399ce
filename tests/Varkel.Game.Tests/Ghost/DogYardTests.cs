/*
 * Plays the dog's encounter in the real scene from the game's content, through a headless host at
 * 60 frames a second. The test framework creates the class anew for each test, so each gets a
 * freshly loaded scene and a data folder of its own, both removed by Dispose. One test leaves the
 * player on the roof and expects a stand-off, the other replays recorded input that brings them
 * down to be caught.
 */
using Varkel.Engine.Content;
using Varkel.Engine.Hosting;
using Varkel.Ghost;
using Varkel.Player;

namespace Varkel.Game.Tests.Ghost;

/// <summary>The dog's yard, the shipped scene its prefabs are shown in: the player waits on the shed roof.</summary>
public class DogYardTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "varkel-dogyard-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;

    public DogYardTests()
    {
        host = new HeadlessHost(new HeadlessOptions { Content = GameContent.Open(ContentLibrary.FindRoot()!), FrameStep = 1f / 60f, DataFolder = data });
        // A failed load reports the host's log, where the reason is likelier to be found than in a
        // bare false.
        Assert.True(host.LoadScene("DogYard"), string.Join("\n", host.LogLines.Entries));
    }

    public void Dispose()
    {
        // The host goes first, so the folder is deleted once nothing uses it. The check matters
        // because deleting a missing folder throws.
        host.Dispose();
        if (Directory.Exists(data))
            Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void Woken_by_the_player_on_the_shed_roof_the_dog_runs_to_the_corner_below_it_and_barks_while_they_stay_up()
    {
        var dog = host.World.FindObjectOfType<Dog>()!;
        var state = host.World.Find("Player")!.GetComponent<PlayerBaseState>()!;
        var bark = host.World.Find("Dog/Sounds/Bark")!.GetComponent<Varkel.Engine.Audio.AudioSource>()!;
        Assert.True(host.StepUntil(() => dog.isCorner, 300), $"the dog is at {dog.Transform.Position.X}");
        Assert.Equal("barking", dog.skeleton!.AnimationName);
        // The bark gets two frames to start after the corner flag is set.
        host.Step(2);
        Assert.True(bark.IsPlaying);
        Assert.False(dog.sfxDog!.IsPlaying);
        host.Step(600);
        Assert.True(dog.isCorner);
        Assert.False(dog.isCatchDone);
        Assert.False(state.isDead);
        // Counts from the creation of the host, so a warning while loading the scene fails the
        // test too.
        Assert.Equal(0, host.LogLines.Count(Varkel.Engine.Diagnostics.LogLevel.Warning));
    }

    [Fact]
    public void Stepping_down_off_the_roof_the_player_is_caught_the_panel_shows_for_five_seconds_and_the_dog_starts_over()
    {
        host.Input = Varkel.Engine.Input.InputScript.Load(Path.Combine(ContentLibrary.FindRoot()!, "replays", "DogYard_death.json"));
        var dog = host.World.FindObjectOfType<Dog>()!;
        var player = host.World.Find("Player")!;
        var canvases = new List<Varkel.Engine.UI.Canvas>();
        // The panel is inactive until a kill, so inactive objects have to be included or it would
        // not be found.
        host.World.FindObjectsOfType(canvases, includeInactive: true);
        var panel = canvases.Single(c => c.GameObject.Name == "Canvas Dead By Dog").GameObject;
        Assert.True(host.StepUntil(() => dog.isCorner, 300));
        Assert.True(host.StepUntil(() => dog.isCatchDone, 300), $"never caught; the player at {player.Transform.Position}");
        // Low enough to show that the player was caught after coming down, not up on the roof.
        Assert.True(player.Transform.Position.Y < 1.5f);
        Assert.Equal("kill2", dog.skeleton!.AnimationName);
        Assert.True(panel.ActiveSelf);
        // Turned to face the dog: off the roof's edge, the player is on its right, so faces back left.
        Assert.True(player.Transform.Position.X > dog.Transform.Position.X);
        // The cosine is −1 for 180° and −180° alike, so either way of writing the angle passes.
        Assert.Equal(-1f, MathF.Cos(player.Transform.LocalEulerAngles.Y * MathF.PI / 180f), 1e-3f);
        host.StepSeconds(Dog.ResetDelay - 0.1f);
        Assert.True(panel.ActiveSelf);
        // Twelve frames are 0.2 s, so the panel must go between 0.1 s before and 0.1 s after the
        // delay.
        Assert.True(host.StepUntil(() => !panel.ActiveSelf, 12), "the panel stayed past five seconds");
        Assert.False(dog.isCatchDone);
        // Still lying in the territory within reach, the player is caught again at once: nothing here respawns them.
        Assert.True(host.StepUntil(() => dog.isCatchDone, 30));
    }
}
