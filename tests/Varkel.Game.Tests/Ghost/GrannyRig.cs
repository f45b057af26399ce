/*
 * Builds a small Granny scene without game content and offers readings of it for timing tests. The
 * constructor makes the door first, then Granny with her children, sets the sequence fields from
 * its arguments and the constants, enters her into the scene and steps one frame, so a test begins
 * with a scene that has already run. Tests then call a sequence on Granny and use Watch, which
 * steps the host and notes when conditions first hold. The rig owns the host and disposes it.
 */
using System.Numerics;
using Varkel.Engine.Animation;
using Varkel.Engine.Audio;
using Varkel.Engine.Content;
using Varkel.Engine.Core;
using Varkel.Engine.Hosting;
using Varkel.Engine.Rendering;
using Varkel.Ghost;

namespace Varkel.Game.Tests.Ghost;

/// <summary>
/// Granny built in code: her body and her hidden upper half (tiny skeletons that only know her animation
/// names), a hidden wheelchair under her, a cut sound, blood, and a door whose animator closes on its trigger.
/// </summary>
internal sealed class GrannyRig : IDisposable
{
    /// <summary>1/64 s: every wait of whole and half seconds ends exactly on a frame.</summary>
    public const float FrameStep = 1f / 64f;

    /// <summary>
    /// She moves towards larger x throughout: 10 units of roll, 14 of run, then 8 of crawl.
    /// </summary>
    public const float StartX = -20f;
    public const float RollTarget = -10f;
    public const float RunTarget = 4f;
    public const float HalfTarget = 12f;

    /// <summary>
    /// Holds the six animation names the whole body is asked for; the half's own names are in the
    /// next skeleton. A state whose name is missing here could not be checked.
    /// </summary>
    private const string BodyJson = """
    { "name": "GrannyTest", "bones": [ { "name": "root" } ], "slots": [],
      "animations": { "wheel chair idle": { "duration": 1 }, "wheel chair move": { "duration": 1 }, "stand": { "duration": 1 },
                      "idle": { "duration": 1 }, "run": { "duration": 1 }, "half": { "duration": 1 } } }
    """;

    private const string HalfJson = """
    { "name": "GrannyHalfTest", "bones": [ { "name": "root" } ], "slots": [],
      "animations": { "crawl still": { "duration": 1 }, "2nd phase": { "duration": 1 } } }
    """;

    /// <summary>
    /// Closed has no way back, so once the trigger has fired DoorClosed stays true for the rest of
    /// the test.
    /// </summary>
    private const string DoorJson = """
    { "defaultState": "Open", "triggers": [ "DoorClose" ],
      "states": [
        { "name": "Open", "transitions": [ { "trigger": "DoorClose", "to": "Closed" } ] },
        { "name": "Closed" } ] }
    """;

    /// <summary>
    /// With the defaults, counted from Sequence2: the roll takes 3 s, she stands at 5 s, runs at
    /// 6.5 s, is cut at 8.5 s, the half shows at 10.5 s and its crawl lasts 4 s more.
    /// </summary>
    public GrannyRig(float rollTime = 3f, float waitTime = 1.5f, float runTime = 2f, float halfTime = 4f)
    {
        Host = new HeadlessHost(new HeadlessOptions { FrameStep = FrameStep });
        World w = Host.World;

        var door = w.CreateDetached("Door");
        Door = door.AddComponent<Animator>();
        Door.Graph = AnimatorGraphLoader.Parse(DoorJson, "animators/TestDoor.json", new TypeRegistry());
        w.EnterScene(door);

        var root = w.CreateDetached("Granny");
        root.Transform.Position = new Vector3(StartX, 0f, 0f);
        var bodyObject = w.CreateDetached("Body");
        bodyObject.Transform.SetParent(root.Transform, false);
        Body = bodyObject.AddComponent<SkeletonAnimation>();
        Body.SkeletonData = SkeletonDataLoader.Parse(BodyJson, "skeletons/GrannyTest.json");
        var halfObject = w.CreateDetached("Half");
        halfObject.Transform.SetParent(root.Transform, false);
        Half = halfObject.AddComponent<SkeletonAnimation>();
        Half.SkeletonData = SkeletonDataLoader.Parse(HalfJson, "skeletons/GrannyHalfTest.json");
        Half.animationName = "crawl still";
        Half.loop = true;
        // Hidden before the scene is entered, so the half has not been shown when a test begins.
        halfObject.SetActive(false);
        WheelChair = w.CreateDetached("Wheel Chair");
        WheelChair.Transform.SetParent(root.Transform, false);
        // The offset tells the chair's place from hers: left behind after the roll, it stands at
        // -10 + 0.3 = -9.7.
        WheelChair.Transform.LocalPosition = new Vector3(0.3f, 0f, 0f);
        WheelChair.SetActive(false);
        var sfx = w.CreateDetached("Cut");
        sfx.Transform.SetParent(root.Transform, false);
        Cut = sfx.AddComponent<AudioSource>();
        // Neither sound nor blood starts by itself, so CutPlayed holds only after Granny has
        // played both.
        Cut.playOnAwake = false;
        Cut.clip = new AudioClip("sounds/test_cut.wav", 1f);
        var blood = w.CreateDetached("Blood");
        blood.Transform.SetParent(root.Transform, false);
        Blood = blood.AddComponent<ParticleSystem>();
        Blood.playOnAwake = false;
        Blood.looping = false;

        Granny = root.AddComponent<Granny>();
        Granny.grannySkeleton = Body;
        Granny.sequence2MoveTime = rollTime;
        Granny.sequence2MoveTarget = RollTarget;
        Granny.wheelChair = WheelChair;
        Granny.sequence3WaitTime = waitTime;
        Granny.sequence4MoveTime = runTime;
        Granny.sequence4MoveTarget = RunTarget;
        Granny.doorAnimator = Door;
        Granny.sfxCut = Cut;
        Granny.bloodParticle = Blood;
        Granny.halfBody = Half;
        Granny.sequence6MoveTime = halfTime;
        Granny.sequence6MoveTarget = HalfTarget;
        // Entered last, with the children attached and the fields set, so she never wakes half
        // wired.
        w.EnterScene(root);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Granny Granny { get; }

    public SkeletonAnimation Body { get; }

    public SkeletonAnimation Half { get; }

    public GameObject WheelChair { get; }

    public Animator Door { get; }

    public AudioSource Cut { get; }

    public ParticleSystem Blood { get; }

    /// <summary>
    /// Position of the root, which carries both bodies, so it follows the whole Granny and the
    /// crawling half alike.
    /// </summary>
    public float X => Granny.Transform.Position.X;

    public double Now => Host.World.Time.TimeAsDouble;

    public bool DoorClosed => Door.CurrentStateName == "Closed";

    public bool CutPlayed => Cut.IsPlaying && Blood.IsPlaying;

    /// <summary>
    /// Matches the whole message, so "Stand" does not count "StandIdle" lines. The count runs from
    /// the rig's creation and includes the seated state logged at the start.
    /// </summary>
    public int StateLines(string state) => Host.LogLines.Entries.Count(e => e.Message == "Granny State : " + state);

    /// <summary>
    /// Steps frame by frame for the given scaled seconds and notes, for each probe, the time since the
    /// start at which it first held after a frame (NaN if it never did).
    /// </summary>
    public Dictionary<string, double> Watch(double seconds, params (string Name, Func<bool> Holds)[] probes)
    {
        var seen = new Dictionary<string, double>();
        double start = Now;
        // The small margin keeps a rounding error in the sum from costing an extra frame.
        while (Now < start + seconds - 1e-9)
        {
            Host.Step();
            // Probes run after the frame in the order given, and no more once they have held. One
            // may therefore act as well as look, as long as it returns false until it is done.
            foreach (var (name, holds) in probes)
            {
                if (!seen.ContainsKey(name) && holds())
                    seen[name] = Now - start;
            }
        }
        foreach (var (name, _) in probes)
            seen.TryAdd(name, double.NaN);
        return seen;
    }

    public void Dispose() => Host.Dispose();
}
