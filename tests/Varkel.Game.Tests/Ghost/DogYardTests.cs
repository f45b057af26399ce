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
        Assert.True(host.LoadScene("DogYard"), string.Join("\n", host.LogLines.Entries));
    }

    public void Dispose()
    {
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
        host.Step(2);
        Assert.True(bark.IsPlaying);
        Assert.False(dog.sfxDog!.IsPlaying);
        host.Step(600);
        Assert.True(dog.isCorner);
        Assert.False(dog.isCatchDone);
        Assert.False(state.isDead);
        Assert.Equal(0, host.LogLines.Count(Varkel.Engine.Diagnostics.LogLevel.Warning));
    }
}
