/*
 * Plays the jumps and falls of Stage01 in the real scene, at 60 frames a second without a window.
 * The nested Stage loads the scene and finds the player's parts; a test then either feeds it a
 * recorded replay or calls PlaceAt and drives the devices by hand. After stepping, the tests read
 * position, state flags, animation names and events. The coordinates belong to the stage's layout,
 * so moving its pits, ledges or shaft means changing them here too.
 */
using System.Numerics;
using Varkel.Engine.Animation;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Diagnostics;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Player;

namespace Varkel.Game.Tests.Player;

public class Stage01JumpTests
{
    // The first pit's edges in the stage.
    private const float PitLeft = 6.5f;
    /// <summary>
    /// The pit is 2.2 wide, and the replay test keeps 0.2 clear of either edge when it checks that
    /// the character is over it.
    /// </summary>
    private const float PitRight = 8.7f;

    private sealed class Stage : IDisposable
    {
        /// <summary>
        /// A scene that does not load fails here with the host's log as the message, before the
        /// lookups below could come back empty. Each test makes its own Stage and disposes it,
        /// which disposes the host.
        /// </summary>
        public Stage()
        {
            Root = ContentLibrary.FindRoot()!;
            Host = new HeadlessHost(new HeadlessOptions { Content = GameContent.Open(Root), FrameStep = 1f / 60f });
            Assert.True(Host.LoadScene("Stage01"), string.Join("\n", Host.LogLines.Entries));
            Player = Host.World.Find("Player")!;
            State = Player.GetComponent<PlayerBaseState>()!;
            Figure = Host.World.Find("Player/Figure")!.GetComponent<SkeletonAnimation>()!;
        }

        public string Root { get; }
        public HeadlessHost Host { get; }
        public GameObject Player { get; }
        public PlayerBaseState State { get; }
        public SkeletonAnimation Figure { get; }
        public Vector3 Position => Player.Transform.Position;
        public InputDevices Devices => InputSystem.For(Host.World).Devices;

        /// <summary>
        /// The opening is dismissed before the move, and the half second of steps lets the
        /// character settle. A spot without floor therefore fails here, with its position, and not
        /// later in the test.
        /// </summary>
        public void PlaceAt(float x, float y)
        {
            Stages.Stage01Opening.Dismiss(Host);
            Player.Transform.Position = new Vector3(x, y, 0f);
            Host.Step(30);
            Assert.True(State.IsGrounded, $"not standing at {Position}");
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_jump_replay_runs_and_jumps_the_first_pit()
    {
        using var stage = new Stage();
        // The opening is not dismissed by hand here: the recorded input drives the stage from its
        // first frame.
        stage.Host.Input = InputScript.Load(Path.Combine(stage.Root, "replays", "Stage01_jump.json"));

        // Frame 180 is the screenshot's frame: at the top of the arc over the pit.
        stage.Host.Step(180);
        Assert.InRange(stage.Position.X, PitLeft + 0.2f, PitRight - 0.2f);
        Assert.InRange(stage.Position.Y, 1.8f, 2.1f);
        Assert.False(stage.State.IsGrounded);
        Assert.Equal("jump_up", stage.Figure.AnimationName);
        GameObject? dust = stage.Player.GetComponent<PlayerJump>()!.dust;
        Assert.NotNull(dust);
        // The take-off dust has been made but is switched off again by the top of the arc.
        Assert.False(dust.ActiveSelf);

        stage.Host.Step(60);
        Assert.True(stage.State.IsGrounded);
        Assert.True(stage.Position.X > PitRight + 1f);
        Assert.InRange(stage.Position.Y, -0.1f, 0.2f);
        Assert.Contains(stage.Host.LogLines.Entries, e => e.Message == "Jump Up");
        Assert.Equal(0, stage.Host.LogLines.Count(LogLevel.Error));
    }

    [Fact]
    public void The_take_off_dust_is_made_once_and_reused()
    {
        using var stage = new Stage();
        var jump = stage.Player.GetComponent<PlayerJump>()!;
        stage.PlaceAt(-2f, 0f);
        stage.Devices.SetKey("space", true);
        // A single step is enough for the press to take off and to show the dust.
        stage.Host.Step();
        GameObject? first = jump.dust;
        Assert.NotNull(first);
        Assert.True(first.ActiveSelf);
        Assert.True(first.GetComponent<Varkel.Engine.Rendering.ParticleSystem>()!.ParticleCount > 0);
        stage.Host.StepSeconds(0.3f);
        Assert.False(first.ActiveSelf);

        stage.Devices.SetKey("space", false);
        // The key is up and the character down before the second press, so that press starts a new
        // jump.
        stage.Host.StepUntil(() => stage.State.IsGrounded && !stage.State.IsFall, 200);
        stage.Devices.SetKey("space", true);
        stage.Host.Step();
        // Compared by reference: the second jump has to switch the same object on again, not make
        // an equal one.
        Assert.Same(first, jump.dust);
        Assert.True(first.ActiveSelf);
    }

    // The ledge stands 1.8 above the floor: a held jump rises about 2, a tapped one well under 1.
    [Theory]
    [InlineData(40)]
    [InlineData(2)]
    public void Only_a_full_jump_reaches_the_ledge(int heldFrames)
    {
        using var stage = new Stage();
        stage.PlaceAt(40f, 0f);
        stage.Devices.SetKey("d", true);
        // Ten frames of run-up. Both cases then last 90 frames from the press, 40 + 50 or 2 + 88,
        // so only the time the key is held differs.
        stage.Host.Step(10);
        stage.Devices.SetKey("space", true);
        stage.Host.Step(heldFrames);
        stage.Devices.SetKey("space", false);
        stage.Host.Step(90 - heldFrames);

        bool full = heldFrames > 20;
        Assert.True(stage.State.IsGrounded);
        if (full)
        {
            Assert.InRange(stage.Position.Y, 1.75f, 1.95f);
            Assert.True(stage.Position.X > 42.5f);
        }
        else
        {
            // The short jump ends on the floor, held back by the ledge before x = 42.
            Assert.InRange(stage.Position.Y, -0.1f, 0.2f);
            Assert.True(stage.Position.X < 42f);
        }
    }

    // Under the duct the wires hang low over the second pit: a full jump touches them, a short one clears the pit.
    [Theory]
    [InlineData(40, true)]
    [InlineData(1, false)]
    public void Under_the_duct_only_the_short_jump_is_safe(int heldFrames, bool dies)
    {
        using var stage = new Stage();
        stage.PlaceAt(34.6f, 0f);
        stage.Devices.SetKey("d", true);
        stage.Host.Step(5);
        stage.Devices.SetKey("space", true);
        stage.Host.Step(heldFrames);
        stage.Devices.SetKey("space", false);
        stage.Host.Step(60);

        Assert.Equal(dies, stage.State.isDead);
        // Compares two truths: the surviving case must also not be showing the death animation.
        Assert.Equal(dies, stage.Figure.AnimationName == "death_height");
        if (!dies)
        {
            Assert.True(stage.Position.X > 37.1f);
            Assert.InRange(stage.Position.Y, -0.1f, 0.2f);
        }
    }

    [Fact]
    public void Walking_into_the_shaft_is_a_visible_death_by_height()
    {
        using var stage = new Stage();
        stage.PlaceAt(58.5f, 7.8f);
        stage.Devices.SetStick(0, GamepadStick.LeftStick, new Vector2(0.55f, 0f));
        // Leaving the ground is awaited first; the character starts out grounded, so the next wait
        // would otherwise be over at once.
        Assert.True(stage.Host.StepUntil(() => !stage.State.IsGrounded, 200));
        Assert.True(stage.Host.StepUntil(() => stage.State.IsGrounded, 300), $"still falling at {stage.Position}");
        stage.Host.Step(2);

        Assert.True(stage.State.isDead);
        Assert.True(stage.State.isPlayerLock);
        Assert.Equal("death_height", stage.Figure.AnimationName);
        // Two more seconds show that the death animation stays and nothing replaces it.
        stage.Host.Step(120);
        Assert.Equal("death_height", stage.Figure.AnimationName);
    }

    // From the catwalk the way down is a heavy drop (3.5), a soft one (1.1), then a heavy one (3.2) to the floor.
    [Fact]
    public void The_way_down_from_the_catwalk_lands_heavy_then_soft_then_heavy()
    {
        using var stage = new Stage();
        var landing = stage.Player.GetComponent<PlayerLanding>()!;
        var seen = new List<string>();
        // Both events write to one list, so it keeps the order of the landings as well as their
        // kinds.
        foreach (string name in new[] { "landing_heavy", "landing_soft" })
        {
            string n = name;
            (n == "landing_heavy" ? landing.OnLandingFallAnimation : landing.OnLandingAnimation).AddListener(() => seen.Add(n));
        }
        stage.PlaceAt(67f, 7.8f);
        stage.Devices.SetStick(0, GamepadStick.LeftStick, new Vector2(0.55f, 0f));
        Assert.True(stage.Host.StepUntil(() => stage.Position.X > 77f && stage.State.IsGrounded, 1200), $"stuck at {stage.Position}");
        // Another second lets a late landing event arrive; as the list is compared whole, one too
        // many fails as surely as one missing.
        stage.Host.Step(60);

        Assert.Equal(new[] { "landing_heavy", "landing_soft", "landing_heavy" }, seen);
        Assert.False(stage.State.isDead);
    }
}
