/*
 * Checks the reveal that TriggerShowSomething runs when the player enters its volume. The player
 * is locked and set idling, the camera and the hidden object come on after half a second, and the
 * dialogue opens a second later; a press then closes it and frees the player. Reveal builds that
 * scene and steps one frame, so a test starts with everything ready and nobody inside. The tests
 * move a visitor, advance the rig's clock and read the state of the objects Reveal exposes, with
 * the closing hook counted under "closed".
 */
using System.Numerics;
using Varkel.Engine.Animation;
using Varkel.Engine.Core;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Engine.Rendering;
using Varkel.Engine.UI;
using Varkel.Player;
using Varkel.Trigger;
using Varkel.UI;

namespace Varkel.Game.Tests.Trigger;

public class ShowSomethingTests
{
    /// <summary>
    /// Two animations are enough here: the figure starts on "walk", so a change to "idle1" shows
    /// that the trigger stopped it.
    /// </summary>
    private const string FigureJson = """
    {
      "name": "Figure",
      "bones": [ { "name": "root" }, { "name": "body", "parent": "root", "y": 1 } ],
      "slots": [ { "name": "body", "bone": "body", "color": "#101010", "attachment": "b",
        "attachments": { "b": { "type": "rectangle", "width": 0.4, "height": 1.6 } } } ],
      "animations": {
        "walk": { "bones": { "body": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": 4 } ] } } },
        "idle1": { "bones": { "body": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": 1 } ] } } }
      }
    }
    """;

    /// <summary>
    /// Parsed once and shared by each Reveal, so a test should not change it.
    /// </summary>
    private static readonly SkeletonData FigureData = SkeletonDataLoader.Parse(FigureJson, "skeletons/RevealFigure.json");

    private sealed class Reveal : IDisposable
    {
        public Reveal(bool withBox = true)
        {
            Rig = new TriggerRig();
            World world = Rig.World;
            // A player as the volume meets it: a body, the blackboard, its own trigger capsule first, then the figure.
            Player = Rig.Visitor("Player", tag: "Player");
            State = Player.AddComponent<PlayerBaseState>();
            world.CreateObject("Trigger Volume", Player.Transform);
            Figure = world.CreateObject("Figure", Player.Transform).AddComponent<SkeletonAnimation>();
            Figure.SkeletonData = FigureData;
            Figure.Loop = true;
            Figure.AnimationName = "walk";

            Ghost = world.CreateObject("Ghost Light");
            Camera = world.CreateObject("Reveal Camera");
            Camera.AddComponent<VirtualCamera>().priority = 50;
            // The camera starts inactive, so finding it active later proves that the reveal
            // switched it on.
            Camera.SetActive(false);

            if (withBox)
            {
                var box = world.CreateObject("Dialogue Box");
                Handler = box.AddComponent<DialogueHandler>();
                Handler.typingSpeed = 0.02f;
                Handler.tmpText = world.CreateObject("Text", box.Transform).AddComponent<Text>();
                box.SetActive(false);
            }

            Volume = Rig.Volume("Reveal");
            Show = Volume.AddComponent<TriggerShowSomething>();
            Show.objectShowed = Ghost;
            Show.vcam = Camera;
            Show.handler = Handler;
            // A single line of dialogue, so one press after it has been shown is enough to close
            // the box.
            Show.dialogue = new Dialogue { dialogues = new[] { "Something walks down there." } };
            Rig.Record(Show.events, "closed");
            Rig.Host.Step();
        }

        public TriggerRig Rig { get; }
        public GameObject Player { get; }
        public PlayerBaseState State { get; }
        public SkeletonAnimation Figure { get; }
        public GameObject Ghost { get; }
        public GameObject Camera { get; }
        /// <summary>
        /// Null when the scene is built with withBox set to false; the trigger's own handler is
        /// then null as well.
        /// </summary>
        public DialogueHandler? Handler { get; }
        public GameObject Volume { get; }
        public TriggerShowSomething Show { get; }

        /// <summary>
        /// Takes two frames, one with the key down and one with it up, so that a later call counts
        /// as a new press.
        /// </summary>
        public void Press()
        {
            var devices = InputSystem.For(Rig.World).Devices;
            devices.SetKey("e", true);
            Rig.Host.Step();
            devices.SetKey("e", false);
            Rig.Host.Step();
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void The_player_is_held_while_the_view_shows_the_thing_then_the_dialogue_lets_them_go_and_runs_the_hook()
    {
        using var r = new Reveal();
        var rig = r.Rig;
        // Reveal never switches this object off itself, so it is the trigger that has hidden it by
        // the end of the first frame.
        Assert.False(r.Ghost.ActiveSelf);

        double entered = rig.MoveAndStep(r.Player, Vector3.Zero);
        Assert.True(r.State.isPlayerLock);
        Assert.Equal("idle1", r.Figure.AnimationName);
        // The volume's collider goes off on entry, so the same volume cannot be entered again.
        Assert.False(r.Volume.GetComponent<BoxCollider>()!.Enabled);

        // A beat, then the view moves to what is shown.
        rig.StepFor(0.5 - 2 * TriggerRig.Step);
        Assert.False(r.Camera.ActiveSelf);
        rig.StepFor(3 * TriggerRig.Step);
        Assert.True(r.Camera.ActiveSelf);
        Assert.True(r.Ghost.ActiveSelf);
        // Being active is not enough: the render system must also pick this camera as the one to
        // view through.
        Assert.Same(r.Camera.GetComponent<VirtualCamera>(), RenderSystem.For(rig.World).PickVirtualCamera());
        Assert.False(r.Handler!.GameObject.ActiveSelf);

        // It holds a second before the words come.
        Assert.True(rig.Host.StepUntil(() => r.Handler.GameObject.ActiveSelf, 100));
        // Half a second before the view moves plus one second of holding makes 1.5 s from entry,
        // with two frames of slack and a little for rounding.
        Assert.InRange(rig.Now - entered, 1.5 - 1e-4, 1.5 + 2 * TriggerRig.Step + 1e-4);
        Assert.Null(r.Show.tempState);
        rig.StepFor(1.0);
        // The open dialogue keeps the player locked however long it stays up; only the press below
        // releases the lock and runs the hook.
        Assert.True(r.State.isPlayerLock);
        Assert.Equal(0, rig.Count("closed"));

        r.Press();
        Assert.False(r.State.isPlayerLock);
        Assert.Equal(1, rig.Count("closed"));
        Assert.False(r.Handler.GameObject.ActiveSelf);
        // What was shown stays until the level's own hook puts it away.
        Assert.True(r.Camera.ActiveSelf);
        Assert.True(r.Ghost.ActiveSelf);
    }

    [Fact]
    public void Walking_in_again_reveals_nothing_more()
    {
        using var r = new Reveal();
        var rig = r.Rig;
        rig.MoveAndStep(r.Player, Vector3.Zero);
        // Three seconds is well past the 1.5 s at which the dialogue opens, so the press finds it
        // open and ends the first reveal.
        rig.StepFor(3.0);
        r.Press();
        Assert.False(r.State.isPlayerLock);

        rig.MoveAndStep(r.Player, TriggerRig.Away);
        // The first reveal leaves the camera on, so it is put away by hand; a second reveal would
        // then show by switching it on again.
        r.Camera.SetActive(false);
        rig.MoveAndStep(r.Player, Vector3.Zero);
        rig.StepFor(3.0);
        Assert.False(r.State.isPlayerLock);
        Assert.False(r.Camera.ActiveSelf);
        Assert.False(r.Handler!.GameObject.ActiveSelf);
        Assert.Equal(1, rig.Count("closed"));
    }

    [Fact]
    public void Something_else_walking_in_starts_no_reveal()
    {
        using var r = new Reveal();
        var rig = r.Rig;
        var rat = rig.Visitor("Rat");
        rig.MoveAndStep(rat, Vector3.Zero);
        rig.StepFor(2.0);
        // A visitor that is not the player must not use up the reveal, so the collider stays
        // enabled for the player to come.
        Assert.True(r.Volume.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(r.Camera.ActiveSelf);
        Assert.False(r.Ghost.ActiveSelf);
    }

    [Fact]
    public void Without_a_dialogue_box_the_reveal_still_lets_the_player_go()
    {
        using var r = new Reveal(withBox: false);
        var rig = r.Rig;
        rig.MoveAndStep(r.Player, Vector3.Zero);
        // At 1.0 s the view is still being held, so the lock remains. By 1.6 s the 1.5 s sequence
        // is over, and with no box to wait for, the player is freed without a press.
        rig.StepFor(1.0);
        Assert.True(r.State.isPlayerLock);
        rig.StepFor(0.6);
        Assert.False(r.State.isPlayerLock);
        Assert.Equal(1, rig.Count("closed"));
        // The missing box is logged once, while the hook still runs as it would after a dialogue.
        Assert.Equal(1, rig.Host.LogLines.Entries.Count(e => e.Message.Contains("no dialogue box")));
    }
}
