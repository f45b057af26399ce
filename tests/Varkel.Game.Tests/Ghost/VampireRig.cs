/*
 * Builds a one-scene world around a fully wired vampire, so that a test can step it and read the
 * outcome. The constructor registers the scene's builder with a GhostRig and then loads it; the
 * builder creates the points, body, senses, figure and kill trigger, and fills Vampire and
 * KillTrigger. The remaining members read from those objects or pass calls on to the GhostRig,
 * which this class owns and disposes.
 */
using System.Numerics;
using Varkel.Engine.Animation;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;
using Varkel.Ghost;
using Varkel.Player;

namespace Varkel.Game.Tests.Ghost;

/// <summary>
/// A cellar built in code: the vampire at x 0 between points at x −6 and 6 (each with 2 units of chase
/// beyond), hearing 3 units to each side, its kill trigger a child. The player starts far off.
/// </summary>
internal sealed class VampireRig : IDisposable
{
    public const float PointLeftX = -6f;
    public const float PointRightX = 6f;
    public const float Beyond = 2f;
    /// <summary>
    /// Far outside the hearing box even when the vampire is at its left limit of -8, so a player
    /// here plays no part until moved.
    /// </summary>
    public const float Far = -80f;

    /// <summary>
    /// Parsed once and shared by the rigs. The animation name given to the skeleton in the
    /// constructor has to be one of those listed here.
    /// </summary>
    private static readonly SkeletonData Figure = SkeletonDataLoader.Parse(DogRig.FigureJson(
        "idle", "animation", "run", "kill"), "skeletons/VampireFigure.json");

    /// <summary>
    /// The offset moves only the two points, not the vampire, which lets a test put them at another
    /// height or depth than its walk.
    /// </summary>
    public VampireRig(Action<Vampire>? configure = null, Vector3 pointOffset = default, float walkSpeed = 1.5f, float runSpeed = 4f)
    {
        Rig = new GhostRig();
        Rig.AddScene("Cellar", new Vector3(Far, 0f, 0f), (w, roots) =>
        {
            GameObject left = w.CreateDetached("Point Left");
            left.Transform.Position = new Vector3(PointLeftX, 0f, 0f) + pointOffset;
            GameObject right = w.CreateDetached("Point Right");
            right.Transform.Position = new Vector3(PointRightX, 0f, 0f) + pointOffset;
            roots.Add(left);
            roots.Add(right);

            GameObject go = w.CreateDetached("Vampire");
            go.Layer = GhostRig.GhostLayer;
            var rb = go.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.useGravity = false;
            var senses = go.AddComponent<BoxCollider>();
            senses.isTrigger = true;
            senses.center = new Vector3(0f, 1.5f, 0f);
            // Centred at height 1.5, the box spans x -3 to 3, y 0 to 3 and z -1 to 1 around the
            // vampire. Tests place the player at 2.5 or less to be inside it.
            senses.size = new Vector3(6f, 3f, 2f);
            Vampire = go.AddComponent<Vampire>();
            Vampire.rb = rb;
            Vampire.pointLeft = left;
            Vampire.pointRight = right;
            Vampire.maxLeftForcedBack = Beyond;
            Vampire.maxRightForcedBack = Beyond;
            Vampire.walkSpeed = walkSpeed;
            Vampire.runSpeed = runSpeed;
            // Both the interval and the time left are far longer than the scripted tests run, so
            // no random change of mind disturbs them. A test that wants wandering has to lower
            // both.
            Vampire.timerChange = 1000f;
            Vampire.currentTimerChange = 1000f;
            Vampire.vampireState = Vampire.State.WalkRight;
            Vampire.isWalk = true;

            GameObject figure = w.CreateDetached("Figure");
            figure.Transform.SetParent(go.Transform, false);
            var skeleton = figure.AddComponent<SkeletonAnimation>();
            skeleton.skeletonData = Figure;
            skeleton.loop = true;
            skeleton.animationName = "animation";
            Vampire.skeleton = skeleton;

            // A child of the vampire, so it travels with it; it reaches only 0.5 to each side,
            // well inside the hearing box.
            KillTrigger = w.CreateDetached("Kill Trigger");
            KillTrigger.Tag = "Kill";
            KillTrigger.Transform.SetParent(go.Transform, false);
            var kill = KillTrigger.AddComponent<BoxCollider>();
            kill.isTrigger = true;
            kill.center = new Vector3(0f, 1f, 0f);
            kill.size = new Vector3(1f, 2f, 1f);
            Vampire.deadTriggerObject = KillTrigger;
            // Runs after the defaults, so a test's settings win, and before the object joins the
            // roots, so they are in place when the scene starts.
            configure?.Invoke(Vampire);
            roots.Add(go);
        });
        // Loading here is what lets callers use Vampire and KillTrigger as soon as the constructor
        // returns.
        Rig.Load("Cellar");
    }

    public GhostRig Rig { get; }

    public Vampire Vampire { get; private set; } = null!;

    public GameObject KillTrigger { get; private set; } = null!;

    public float X => Vampire.Transform.Position.X;

    public PlayerBaseState Player => Rig.Player.GetComponent<PlayerBaseState>()!;

    /// <summary>
    /// Read from the figure's local rotation, not the root's: a turn is looked for in the drawn
    /// figure.
    /// </summary>
    public float Yaw => Vampire.skeleton!.Transform.LocalEulerAngles.Y;

    public void Step(int frames = 1) => Rig.Step(frames);

    public void StepSeconds(float seconds) => Rig.StepSeconds(seconds);

    public void PlacePlayer(float x) => Rig.PlacePlayer(x);

    /// <summary>
    /// Changes x alone, so height and depth stay as they were and only the distance to the points
    /// and the start is altered.
    /// </summary>
    public void PlaceVampire(float x)
    {
        Vector3 p = Vampire.Transform.Position;
        Vampire.Transform.Position = new Vector3(x, p.Y, p.Z);
    }

    public void Dispose() => Rig.Dispose();
}
