/*
 * Loads the game's switch prefabs into a headless world and checks that they are wired up:
 * prompts, looks and hooks. Fixture builds a floor and the player for a test, which then places a
 * prefab at x = 4, teleports the player or a crate onto it, steps the host and looks at which
 * child objects are active. A teleport takes effect on the triggers only through stepping, so a
 * few frames pass before the checks.
 */
using System.Numerics;
using Varkel.Behaviours;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Engine.UI;
using Varkel.Switch;

namespace Varkel.Game.Tests.Switch;

public class SwitchPrefabTests
{
    private sealed class Fixture : IDisposable
    {
        private readonly ContentLibrary library;

        public Fixture()
        {
            library = GameContent.Open(ContentLibrary.FindRoot()!);
            Host = new HeadlessHost(new HeadlessOptions { Content = library, FrameStep = 1f / 60f });
            var floor = Host.World.CreateObject("Floor");
            floor.Layer = Host.World.Layers.NameToLayer("Ground");
            // Half the box's height of 1 below zero, which puts the floor's top at y = 0. Its
            // width of 60 reaches from x = -30 to 30, so the positions used in these tests are
            // over it.
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 6f);
            // Starts 14 units short of the prefabs at x = 4, so a prefab placed later begins with
            // nobody inside.
            Player = Place("Player", new Vector3(-10f, 0f, 0f));
            Host.Step(3);
        }

        public HeadlessHost Host { get; }

        public GameObject Player { get; }

        public InputDevices Devices => InputSystem.For(Host.World).Devices;

        public GameObject Place(string prefab, Vector3 at) => Host.World.Instantiate(library.LoadPrefab(Host.World, prefab), at, Vector3.Zero);

        /// <summary>
        /// Takes the parents into account: a child that is itself active still reads as hidden when
        /// its parent is off.
        /// </summary>
        public static bool Shown(GameObject root, string path) => root.Transform.Find(path)!.GameObject.ActiveInHierarchy;

        public static string Label(GameObject root) => root.Transform.Find("Prompt/Panel/Label")!.GameObject.GetComponent<Text>()!.text;

        /// <summary>
        /// The key is down for one frame, enough to be read as a press, and the two frames after
        /// the release let the look and the prompt follow.
        /// </summary>
        public void Press()
        {
            Devices.SetKey(Key.E, true);
            Host.Step();
            Devices.SetKey(Key.E, false);
            Host.Step(2);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_player_prefab_carries_the_switch_hand()
    {
        using var f = new Fixture();
        Assert.NotNull(f.Player.GetComponent<PlayerInteractsTheSwitchTrigger>());
    }

    // Walk up, read the prompt, press: the handle or button shows its new position and the prompt goes.
    [Theory]
    [InlineData("WallLever", "Pull the lever  [E]", "Handle On", "Handle Off")]
    [InlineData("WallButton", "Press the button  [E]", "Pushed", "Out")]
    public void A_switch_prefab_prompts_with_the_key_and_shows_its_position(string prefab, string label, string onLook, string offLook)
    {
        using var f = new Fixture();
        GameObject sw = f.Place(prefab, new Vector3(4f, 0f, 0f));
        f.Host.Step(2);
        // The off look and the hidden prompt are checked first, so that the later checks prove a
        // change and not a starting state.
        Assert.True(Fixture.Shown(sw, offLook));
        Assert.False(Fixture.Shown(sw, "Prompt"));

        f.Player.Transform.Position = new Vector3(4f, 0f, 0f);
        f.Host.Step(5);
        Assert.True(Fixture.Shown(sw, "Prompt"));
        Assert.Equal(label, Fixture.Label(sw));
        f.Press();

        Assert.True(Fixture.Shown(sw, onLook));
        Assert.False(Fixture.Shown(sw, offLook));
        Assert.False(Fixture.Shown(sw, "Prompt"));
    }

    [Fact]
    public void The_plate_prefab_goes_down_under_a_crate_and_not_under_the_player()
    {
        using var f = new Fixture();
        GameObject plate = f.Place("PressurePlate", new Vector3(4f, 0f, 0f));
        int entered = 0;
        // Attached before the player steps on, so the count of 1 further down also shows that the
        // player's visit ran nothing.
        plate.GetComponent<TriggerSwitchEnterExit>()!.OnSwitchEnter.AddListener(() => entered++);
        f.Player.Transform.Position = new Vector3(4f, 0f, 0f);
        f.Host.Step(5);
        Assert.True(Fixture.Shown(plate, "Raised"));

        f.Player.Transform.Position = new Vector3(-10f, 0f, 0f);
        GameObject crate = f.Place("Box", new Vector3(4f, 1.05f, 0f));
        f.Host.Step(5);
        Assert.True(Fixture.Shown(plate, "Pressed"));
        Assert.False(Fixture.Shown(plate, "Raised"));
        Assert.Equal(1, entered);

        crate.Transform.Position = new Vector3(12f, 1.05f, 0f);
        f.Host.Step(5);
        Assert.True(Fixture.Shown(plate, "Raised"));
    }

    [Fact]
    public void The_use_spot_prefab_prompts_and_runs_its_hook_on_interact()
    {
        using var f = new Fixture();
        GameObject spot = f.Place("UseSpot", new Vector3(4f, 0f, 0f));
        int used = 0;
        spot.GetComponent<TriggerAndPress>()!.onPressAction.AddListener(() => used++);
        f.Player.Transform.Position = new Vector3(4f, 0f, 0f);
        f.Host.Step(5);
        Assert.True(Fixture.Shown(spot, "Prompt"));
        Assert.Equal("Use  [E]", spot.GetComponent<InteractPrompt>()!.LabelText);
        f.Press();
        // Press spans three frames, one of them with the key down, and the hook still runs once.
        Assert.Equal(1, used);
    }
}
