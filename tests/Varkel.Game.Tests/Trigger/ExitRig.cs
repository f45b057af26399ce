using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Input;
using Varkel.Engine.Physics;
using Varkel.Engine.UI;
using Varkel.Engine.Video;
using Varkel.Player;
using Varkel.UI;
using Varkel.Utility;

namespace Varkel.Game.Tests.Trigger;

/// <summary>
/// A headless build of three code scenes: "Stage" (build index 0) with the managers, the fade cover, a
/// kinematic player that is teleported in and out of a 2 × 2 × 2 volume at the origin and an inactive
/// video panel; then "Next" and "Named", which hold a plain object each. Each frame is one physics step.
/// </summary>
internal sealed class ExitRig : IDisposable
{
    public const float Step = GameTime.DefaultFixedDeltaTime;

    public static readonly Vector3 Away = new(20f, 0f, 0f);

    private readonly Dictionary<string, int> builds = new();

    /// <param name="dress">Puts the components under test on the volume, once per build of "Stage".</param>
    public ExitRig(Action<ExitRig, GameObject> dress, Action<World, List<GameObject>>? named = null)
    {
        Host = new HeadlessHost(new HeadlessOptions { FrameStep = Step });
        World.Scenes.RegisterCodeScene("Stage", w =>
        {
            Count("Stage");
            return BuildStage(w, dress);
        });
        World.Scenes.RegisterCodeScene("Next", w =>
        {
            Count("Next");
            return new List<GameObject> { w.CreateDetached("Nothing") };
        });
        World.Scenes.RegisterCodeScene("Named", w =>
        {
            Count("Named");
            var roots = new List<GameObject> { w.CreateDetached("Nothing") };
            named?.Invoke(w, roots);
            return roots;
        });
        World.Scenes.SceneLoaded += s => Loads.Add((s.Name, Now));
        Assert.True(World.Scenes.LoadScene("Stage"));
        // The cover clears at the start of a scene; wait for it, so a fade in shows from 0.
        StepFor(1.2);
        Loads.Clear();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public InputDevices Devices => InputSystem.For(World).Devices;

    /// <summary>Scaled game time (the same as real time here: the scale stays 1).</summary>
    public double Now => World.Time.TimeAsDouble;

    /// <summary>Scenes entered since the stage was first set up, with the time of each.</summary>
    public List<(string Scene, double At)> Loads { get; } = new();

    public int BuildsOf(string scene) => builds.TryGetValue(scene, out int n) ? n : 0;

    public GameObject Player { get; private set; } = null!;

    public PlayerBaseState State => Player.GetComponent<PlayerBaseState>()!;

    public GameObject Volume { get; private set; } = null!;

    public ScreenTransition Cover { get; private set; } = null!;

    public float CoverAlpha => Cover.GetComponent<CanvasGroup>()!.alpha;

    public GameObject Panel { get; private set; } = null!;

    public VideoPlayer Video => Panel.GetComponent<VideoPlayer>()!;

    public SkipCutscene SkipControl => Panel.GetComponent<SkipCutscene>()!;

    public Image Timer { get; private set; } = null!;

    public GameObject SkipOverlay { get; private set; } = null!;

    /// <summary>A clip of the given length in the rig's 30 frames per second.</summary>
    public static VideoClip Clip(double seconds) => VideoClip.Synthetic((int)Math.Round(seconds * 30), 30, 32, 18);

    public double Enter() => MoveAndStep(Vector3.Zero);

    public double Leave() => MoveAndStep(Away);

    /// <summary>Moves the player and runs the frame whose physics step notices it; returns that frame's time.</summary>
    public double MoveAndStep(Vector3 to)
    {
        Player.Transform.Position = to;
        Host.Step();
        return Now;
    }

    public void StepFor(double seconds) => StepTo(Now + seconds);

    public void StepTo(double time)
    {
        while (Now < time - 1e-9)
            Host.Step();
    }

    /// <summary>Steps until the condition holds; returns the time of the frame it first held in.</summary>
    public double StepUntil(Func<bool> condition, double maxSeconds)
    {
        double end = Now + maxSeconds;
        while (!condition())
        {
            Assert.True(Now < end, "the awaited moment never came");
            Host.Step();
        }
        return Now;
    }

    public void Dispose() => Host.Dispose();

    private void Count(string scene) => builds[scene] = BuildsOf(scene) + 1;

    private List<GameObject> BuildStage(World w, Action<ExitRig, GameObject> dress)
    {
        var roots = new List<GameObject>();

        var managers = w.CreateDetached("Managers");
        managers.AddComponent<GameManager>().isLoadNormal = true;
        roots.Add(managers);

        var cover = w.CreateDetached("Fade Cover");
        var group = cover.AddComponent<CanvasGroup>();
        Cover = cover.AddComponent<ScreenTransition>();
        Cover.canvasGroup = group;
        roots.Add(cover);

        var player = w.CreateDetached("Player");
        player.Tag = "Player";
        player.Transform.Position = Away;
        player.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        var body = player.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        player.AddComponent<PlayerBaseState>();
        roots.Add(player);
        Player = player;

        var panel = w.CreateDetached("Video Panel");
        panel.AddComponent<VideoPlayer>();
        var skip = panel.AddComponent<SkipCutscene>();
        var timer = w.CreateDetached("Skip Timer");
        timer.Transform.SetParent(panel.Transform);
        Timer = timer.AddComponent<Image>();
        skip.imageTimer = Timer;
        panel.SetActive(false);
        roots.Add(panel);
        Panel = panel;

        var overlay = w.CreateDetached("Skip Overlay");
        overlay.SetActive(false);
        roots.Add(overlay);
        SkipOverlay = overlay;

        var volume = w.CreateDetached("Volume");
        var box = volume.AddComponent<BoxCollider>();
        box.size = new Vector3(2f, 2f, 2f);
        box.isTrigger = true;
        roots.Add(volume);
        Volume = volume;
        dress(this, volume);
        return roots;
    }
}
