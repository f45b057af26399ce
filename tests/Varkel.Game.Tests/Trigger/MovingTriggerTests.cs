using System.Numerics;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Player;
using Varkel.Trigger;

namespace Varkel.Game.Tests.Trigger;

/// <summary>
/// Triggers that move (a ghost's kill trigger on its kinematic body, the player's own trigger volume) now set
/// off the level's trigger volumes too. The shipped volumes pick the player out by tag or name, so a passing
/// kill trigger runs none of their hooks and the player's volume does not run them a second time.
/// </summary>
public class MovingTriggerTests
{
    private sealed class Level : IDisposable
    {
        public readonly List<string> Calls = new();

        public Level()
        {
            var library = GameContent.Open(ContentLibrary.FindRoot()!);
            Library = library;
            Host = new HeadlessHost(new HeadlessOptions { Content = library, FrameStep = 1f / 60f });
            var floor = World.CreateObject("Floor");
            floor.Layer = World.Layers.NameToLayer("Ground");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(80f, 1f, 6f);

            var byName = Volume("Sensor", 4f);
            var events = byName.AddComponent<TriggerEvents>();
            events.CompareNameObject = "Player";
            events.OnTriggerEventsEnter.AddListener(() => Calls.Add("name enter"));
            events.OnTriggerEventsExit.AddListener(() => Calls.Add("name exit"));
            var byTag = Volume("Gate", 8f);
            var direction = byTag.AddComponent<TriggerEventByDirection>();
            direction.tagTarget = "Player";
            direction.EventEnterFromLeft.AddListener(() => Calls.Add("tag from left"));
            direction.EventEnterFromRight.AddListener(() => Calls.Add("tag from right"));
        }

        public HeadlessHost Host { get; }

        public ContentLibrary Library { get; }

        public World World => Host.World;

        public GameObject Spawn(string prefab, float x) =>
            World.Instantiate(Library.LoadPrefab(World, prefab), new Vector3(x, 0f, 0f), Vector3.Zero);

        public void Dispose() => Host.Dispose();

        private GameObject Volume(string name, float x)
        {
            var go = World.CreateObject(name);
            go.Layer = World.Layers.NameToLayer("Trigger");
            go.Transform.Position = new Vector3(x, 1.2f, 0f);
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(0.6f, 2.4f, 4f);
            return go;
        }
    }

    [Fact]
    public void A_patrol_ghosts_kill_trigger_passing_through_level_volumes_runs_none_of_their_hooks()
    {
        using var level = new Level();
        var player = level.Spawn("Player", -20f);
        var ghost = level.Spawn("PatrolGhost", 0f);
        var killTrigger = ghost.Transform.Find("Kill Trigger")!.GameObject;
        level.Host.Step(3);

        // Carried across both volumes and back, a little at a time, so every enter, stay and exit happens.
        for (int i = 0; i <= 120; i++)
        {
            float x = i <= 60 ? i * 0.2f : (120 - i) * 0.2f;
            ghost.Transform.Position = new Vector3(x, 0f, 0f);
            level.Host.Step();
        }
        level.Host.StepSeconds(1f);

        Assert.True(killTrigger.ActiveInHierarchy);
        Assert.Empty(level.Calls);
        Assert.False(player.GetComponent<PlayerBaseState>()!.isDead);
    }

    [Fact]
    public void The_player_walking_through_runs_each_hook_once_though_its_own_trigger_volume_goes_through_too()
    {
        using var level = new Level();
        var player = level.Spawn("Player", 0f);
        Assert.NotNull(player.Transform.Find("Trigger Volume"));
        level.Host.Step(3);

        InputSystem.For(level.World).Devices.SetKey("d", true);
        Assert.True(level.Host.StepUntil(() => player.Transform.Position.X > 11f, 600), "the player never got past the gate");
        level.Host.StepSeconds(1f);

        Assert.Equal(new[] { "name enter", "name exit", "tag from left" }, level.Calls);
    }
}
