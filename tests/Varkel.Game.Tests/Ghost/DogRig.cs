/*
 * Builds the small yard that the dog's tests run in and gives them short ways to move the player,
 * step time and read the dog's state. The constructor registers a scene whose builder creates the
 * dog, its home, the death panel, the trigger volumes and the ledge, then loads it, which fills in
 * the dog and the panel. Tests then place the player, step frames and look at the result, since a
 * new position is noticed once the world steps. The rig owns the underlying ghost rig and disposes
 * it.
 */
using System.Numerics;
using Varkel.Engine.Animation;
using Varkel.Engine.Audio;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;
using Varkel.Ghost;

namespace Varkel.Game.Tests.Ghost;

/// <summary>
/// A yard built in code: the dog asleep at x 0, its territory from x −3 to 29, a corner at x 10 under a
/// ledge whose top is 2 above the floor (x 10 to 15), and a death panel. The player starts outside.
/// </summary>
internal sealed class DogRig : IDisposable
{
    public const float CornerX = 10f;
    public const float LedgeTop = 2f;
    public const float LedgeX = 12f;
    public const float Outside = -40f;

    // Only the names matter: every clip the dog asks for, one second long.
    private static readonly SkeletonData DogFigure = SkeletonDataLoader.Parse(FigureJson(
        "idle", "barking", "sleep", "sit", "kill2", "Run", "trot"), "skeletons/DogFigure.json");

    /// <summary>
    /// Each parameter is copied to the dog before the scene starts running. With chaseArea set, a
    /// further volume surrounds the corner.
    /// </summary>
    public DogRig(float heightPosCheck = 1f, float resetCorner = 1f, float speed = 4f, float catchDistance = 1f, bool chaseArea = false)
    {
        Rig = new GhostRig();
        Rig.AddScene("Yard", new Vector3(Outside, 0f, 0f), (w, roots) =>
        {
            GameObject home = w.CreateDetached("Dog Home");
            roots.Add(home);

            GameObject go = w.CreateDetached("Dog");
            go.Layer = GhostRig.GhostLayer;
            var rb = go.AddComponent<Rigidbody>();
            // Kinematic and free of gravity, the dog goes where its behaviour moves it. Its
            // trigger collider overlaps the volumes without being stopped by them.
            rb.isKinematic = true;
            rb.useGravity = false;
            var body = go.AddComponent<BoxCollider>();
            body.isTrigger = true;
            // Half the height up, so the box stands on the floor and spans y 0 to 1, low enough to
            // pass under the ledge, whose underside is at 1.5.
            body.center = new Vector3(0f, 0.5f, 0f);
            body.size = new Vector3(1f, 1f, 1f);
            Dog = go.AddComponent<Dog>();
            Dog.pointIdleDog = home;
            Dog.chasingSpeed = speed;
            Dog.heightPosCheck = heightPosCheck;
            Dog.resetCorner = resetCorner;
            Dog.distancePlayCatched = catchDistance;
            Dog.sfxDog = go.AddComponent<AudioSource>();
            // Silent until the dog starts it, so a test that finds the sound playing knows the
            // chase did it.
            Dog.sfxDog.playOnAwake = false;
            Dog.sfxDog.loop = true;
            Dog.sfxDog.clip = new AudioClip("sounds/dog_chase.wav", 3f);
            GameObject figure = w.CreateDetached("Figure");
            figure.Transform.SetParent(go.Transform, false);
            var skeleton = figure.AddComponent<SkeletonAnimation>();
            skeleton.skeletonData = DogFigure;
            skeleton.loop = true;
            skeleton.animationName = "sleep";
            roots.Add(go);

            Panel = w.CreateDetached("Canvas Dead By Dog");
            // Hidden from the start, so a visible panel proves a kill.
            Panel.SetActive(false);
            Dog.CanvasDeadByDog = Panel;
            roots.Add(Panel);

            // Centre 13 with half of 32 either side gives x −3 to 29, and y 0 to 4 takes in a
            // player standing on the ledge at 2.
            GameObject territory = Volume(w, "Territory", new Vector3(13f, 2f, 0f), new Vector3(32f, 4f, 4f));
            territory.AddComponent<TriggerAreaDog>().dog = Dog;
            roots.Add(territory);
            if (chaseArea)
            {
                // Spans x 7 to 13, so the dog's front enters it at about x 6.5, before it can
                // touch the corner at about 9.3.
                GameObject area = Volume(w, "Chase Area", new Vector3(CornerX, 1f, 0f), new Vector3(6f, 6f, 4f));
                area.AddComponent<TriggerAreaChase>().dog = Dog;
                roots.Add(area);
            }
            // Spans x 9.8 to 10.2. It gets no behaviour of its own, just a name, a layer and a
            // trigger box.
            roots.Add(Volume(w, "CornerDog", new Vector3(CornerX, 0.5f, 0f), new Vector3(0.4f, 1f, 4f)));

            GameObject ledge = w.CreateDetached("Ledge");
            ledge.Layer = GhostRig.GroundLayer;
            ledge.Transform.Position = new Vector3(12.5f, LedgeTop - 0.25f, 0f);
            ledge.AddComponent<BoxCollider>().size = new Vector3(5f, 0.5f, 6f);
            roots.Add(ledge);
        });
        Rig.Load("Yard");
    }

    public GhostRig Rig { get; }

    public Dog Dog { get; private set; } = null!;

    public GameObject Panel { get; private set; } = null!;

    public float DogX => Dog.Transform.Position.X;

    /// <summary>
    /// The rig does not assign the dog's skeleton, so this relies on the dog having found its
    /// figure by the time of the call.
    /// </summary>
    public string Animation => Dog.skeleton!.AnimationName;

    public void Step(int frames = 1) => Rig.Step(frames);

    public void StepSeconds(float seconds) => Rig.StepSeconds(seconds);

    public void PlacePlayer(float x, float y = 0f) => Rig.Player.Transform.Position = new Vector3(x, y, 0f);

    /// <summary>Steps until the dog barks at the corner, at most a few seconds.</summary>
    public void RunToCorner()
    {
        // The player must already be placed where the dog will chase them past the corner. At 4
        // units a second the 9.3 units take about 2.3 s, well under the 600-frame cap.
        for (int i = 0; i < 600 && !Dog.isCorner; i++)
            Rig.Step();
        Assert.True(Dog.isCorner, $"the dog at {DogX} never reached the corner");
    }

    internal static string FigureJson(params string[] clips)
    {
        var animations = new System.Text.StringBuilder();
        for (int i = 0; i < clips.Length; i++)
        {
            if (i > 0)
                animations.Append(',');
            // Names go in unescaped, so they must need no JSON escaping. The last key, at time 1,
            // is what makes each clip one second long.
            animations.Append('"').Append(clips[i]).Append("\": { \"bones\": { \"body\": { \"rotate\": [ { \"time\": 0, \"value\": 0 }, { \"time\": 1, \"value\": 3 } ] } } }");
        }
        return """
        { "name": "Figure", "bones": [ { "name": "root" }, { "name": "body", "parent": "root", "y": 0.5 } ],
          "slots": [ { "name": "body", "bone": "body", "color": "#101010", "attachment": "b",
            "attachments": { "b": { "type": "rectangle", "width": 0.8, "height": 0.6 } } } ],
          "animations": { 
        """ + animations + " } }";
    }

    private static GameObject Volume(World w, string name, Vector3 centre, Vector3 size)
    {
        GameObject go = w.CreateDetached(name);
        go.Layer = GhostRig.GhostLayer;
        go.Transform.Position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        return go;
    }

    public void Dispose() => Rig.Dispose();
}
