/*
 * Checks the shipped KeyPickup and BreathMeter prefabs in use with the shipped Player prefab, so
 * that names, tags, layers and references in the content are tested together with the components.
 * Stage opens the content, builds a floor and places the player; each test then adds its prefab,
 * drives the keys and steps the host. Disposing the stage disposes the host.
 */
using System.Numerics;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Engine.UI;
using Varkel.Player;

namespace Varkel.Game.Tests.Player;

public class PickupPrefabTests
{
    /// <summary>
    /// A power of two, so step times add up exactly in floating point: one second is 64 steps.
    /// </summary>
    private const float Step = 1f / 64f;

    private sealed class Stage : IDisposable
    {
        public Stage()
        {
            Library = GameContent.Open(ContentLibrary.FindRoot()!);
            Host = new HeadlessHost(new HeadlessOptions { Content = Library, FrameStep = Step });
            var floor = World.CreateObject("Floor");
            floor.Layer = World.Layers.NameToLayer("Ground");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 6f);
            // Comes after the floor, whose top is at y = 0, so the player stands on ground from
            // the first step.
            Player = World.Instantiate(Library.LoadPrefab(World, "Player"), Vector3.Zero, Vector3.Zero);
        }

        public ContentLibrary Library { get; }
        public HeadlessHost Host { get; }
        public World World => Host.World;
        public GameObject Player { get; }

        public GameObject Place(string prefab, Vector3 at) => World.Instantiate(Library.LoadPrefab(World, prefab), at, Vector3.Zero);

        public void Key(string name, bool down) => InputSystem.For(World).Devices.SetKey(name, down);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_key_prefab_is_a_pale_pickup_on_its_layer_and_the_player_carries_it_away()
    {
        using var s = new Stage();
        // The shipped player carries with its own pick-up, at its own hand point.
        var pickup = s.Player.GetComponent<PlayerPickupObject>()!;
        var point = s.Player.Transform.Find("Hand Point")!.GameObject;
        Assert.Same(point.Transform, pickup.pickupObjectPoint);
        GameObject key = s.Place("KeyPickup", new Vector3(0.5f, 0.05f, -0.6f));
        Assert.True(key.CompareTag("Object Pickup"));
        Assert.Equal(s.World.Layers.NameToLayer("Pickup"), key.Layer);
        Assert.NotNull(key.GetComponent<Rigidbody>());
        s.Host.Step(30);
        Assert.True(pickup.isObjectDetected);

        s.Key("e", true);
        s.Host.Step();
        // The key is parented to the hand point within one step of the press, well before the
        // player is ready to move.
        Assert.Equal(point.Transform, key.Transform.Parent);
        Assert.True(s.Host.StepUntil(() => pickup.isReadyToMove, 200));
        float x = s.Player.Transform.Position.X;
        s.Key("d", true);
        s.Host.StepSeconds(1f);
        // The carried key does not hold its carrier back.
        Assert.InRange(s.Player.Transform.Position.X - x, 1.35f, 1.5f);
        Assert.Equal(point.Transform, key.Transform.Parent);

        s.Key("d", false);
        s.Key("e", false);
        s.Host.Step(60);
        // Letting go of the key unparents the pickup, and 60 steps give it time to fall back to
        // the floor.
        Assert.Null(key.Transform.Parent);
        Assert.InRange(key.Transform.Position.Y, 0f, 0.2f);
    }

    [Fact]
    public void The_breath_meter_prefab_is_a_hidden_bar_whose_fill_the_breath_drives()
    {
        using var s = new Stage();
        GameObject meter = s.Place("BreathMeter", Vector3.Zero);
        Assert.NotNull(meter.GetComponent<Canvas>());
        GameObject bar = meter.Transform.Find("Bar")!.GameObject;
        Image fill = meter.Transform.Find("Bar/Fill")!.GameObject.GetComponent<Image>()!;
        Assert.False(bar.ActiveSelf);

        // The component is added by the test and given its bar and fill before the first step, so
        // it never runs without them.
        var breath = s.Player.AddComponent<PlayerHoldBreath>();
        breath.barBreath = bar;
        breath.BreathBarFill = fill;
        s.Host.Step(5);
        s.Key("q", true);
        s.Host.StepSeconds(1f);
        Assert.True(bar.ActiveSelf);
        Assert.Equal(ImageType.Filled, fill.type);
        // One second of held breath takes about 0.3 off a full bar.
        Assert.InRange(fill.FillAmount, 0.69f, 0.71f);
        RectTransform rect = bar.GetComponent<RectTransform>()!;
        // Thin and low on the screen.
        Assert.True(rect.sizeDelta.Y <= 12f && rect.sizeDelta.X > 10f * rect.sizeDelta.Y);
        // The lower anchor lies in the bottom quarter of the bar's parent.
        Assert.True(rect.anchorMin.Y < 0.25f);
    }
}
