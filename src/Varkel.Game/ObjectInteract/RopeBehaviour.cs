using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Mathematics;
using Varkel.Engine.Physics;
using Varkel.Engine.Rendering;
using Varkel.Engine.Sequences;

namespace Varkel.ObjectInteract;

/// <summary>
/// A rope: a chain of rigid segments, each hinged to the one above, hanging from a fixed top segment.
/// It lists its segments top down and says whether a player holds it. Given a segment count and no listed
/// segments, it builds the chain itself as children of its object.
/// </summary>
public sealed class RopeBehaviour : Component
{
    // Kept and started again, so a run allocates nothing.
    private readonly RestartableSequence ropeRun;

    public RopeBehaviour()
    {
        ropeRun = new RestartableSequence(RopeDelay);
    }

    // A released rope's segments come back after this, so the character that just let go is not caught again.
    private const float ColliderDelaySeconds = 0.5f;
    private const float DrawnLength = 1.4f;

    public bool playerClimbing;
    public int highestIndexRopePoint;
    public Transform[] ropePoint = Array.Empty<Transform>();

    // The chain built when no segments are listed.
    public int segmentCount;
    public float segmentLength = 0.5f;
    public float segmentWidth = 0.12f;
    public float segmentMass = 0.1f;
    public string segmentTag = "";
    public string segmentLayer = "Rope";
    public Color segmentColor = new(0.16f, 0.13f, 0.1f, 1f);
    public string sortingLayerName = "Default";
    public int sortingOrder = 4;

    [NonSerialized]
    private Collider?[] colliders = Array.Empty<Collider?>();
    [NonSerialized]
    private Rigidbody?[] bodies = Array.Empty<Rigidbody?>();

    public bool IsPlayerClimbingRope { get => playerClimbing; set => playerClimbing = value; }

    public int HighestIndexRopePoint => highestIndexRopePoint;

    public int SegmentCount => ropePoint.Length;

    protected override void Awake()
    {
        if (ropePoint.Length == 0 && segmentCount > 0)
            BuildChain();
        colliders = new Collider?[ropePoint.Length];
        bodies = new Rigidbody?[ropePoint.Length];
        for (int i = 0; i < ropePoint.Length; i++)
        {
            colliders[i] = ropePoint[i]?.GameObject.GetComponent<Collider>();
            bodies[i] = ropePoint[i]?.GameObject.GetComponent<Rigidbody>();
        }
        if ((uint)highestIndexRopePoint < (uint)bodies.Length && bodies[highestIndexRopePoint] is Rigidbody top)
            top.isKinematic = true;
        highestIndexRopePoint++;
    }

    /// <summary>Brings the segments' colliders back after a short delay; bound by hooks and used on release.</summary>
    public void EnableRopeCollider() => ropeRun.StartOn(this);

    public bool GetIsPlayerClimbing() => playerClimbing;

    /// <summary>The segment's place in the chain, or -1 when it is not one of this rope's.</summary>
    public int IndexOf(Transform segment)
    {
        for (int i = 0; i < ropePoint.Length; i++)
        {
            if (ropePoint[i] == segment)
                return i;
        }
        return -1;
    }

    public Rigidbody? BodyAt(int index) => (uint)index < (uint)bodies.Length ? bodies[index] : null;

    public void SetCollidersEnabled(bool enabled)
    {
        for (int i = 0; i < colliders.Length; i++)
        {
            if (colliders[i] is Collider c && !c.IsDestroyed)
                c.Enabled = enabled;
        }
    }

    /// <summary>
    /// Light above the held segment, heavy at it: the rope then hangs and swings from where the character
    /// holds it.
    /// </summary>
    public void SetMassByHeldSegment(int held, float above, float below, float atHeld)
    {
        for (int i = 0; i < bodies.Length; i++)
        {
            if (bodies[i] is Rigidbody b)
                b.mass = i < held ? above : i > held ? below : atHeld;
        }
    }

    public void SetMassAll(float mass)
    {
        for (int i = 0; i < bodies.Length; i++)
        {
            if (bodies[i] is Rigidbody b)
                b.mass = mass;
        }
    }

    private void BuildChain()
    {
        int layer = World.Layers.NameToLayer(segmentLayer);
        ropePoint = new Transform[segmentCount];
        Rigidbody? above = null;
        for (int i = 0; i < segmentCount; i++)
        {
            GameObject go = World.CreateObject(GameObject.Name + " Segment " + i);
            go.Transform.SetParent(Transform, false);
            go.Transform.LocalPosition = new Vector3(0f, -(i + 0.5f) * segmentLength, 0f);
            if (segmentTag.Length > 0)
                go.Tag = segmentTag;
            if (layer >= 0)
                go.Layer = layer;
            var body = go.AddComponent<Rigidbody>();
            body.mass = segmentMass;
            body.drag = 0.4f;
            body.angularDrag = 0.8f;
            body.constraints = RigidbodyConstraints.VerticalPlane;
            // A trigger: the character passes through and grabs; the rope never shoves it.
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(MathF.Max(segmentWidth, 0.3f), segmentLength, 0.6f);
            go.AddComponent<TriggerRope>().RopeBehaviour = this;
            var look = go.AddComponent<ShapeRenderer>();
            // Drawn a little longer than it is, overlapping its neighbours, so a hinge stretched by a hard
            // push never shows daylight between two segments.
            look.size = new Vector2(segmentWidth, segmentLength * DrawnLength);
            look.color = segmentColor;
            look.topColor = segmentColor;
            look.sortingLayerName = sortingLayerName;
            look.sortingOrder = sortingOrder;
            if (above is not null)
            {
                var joint = go.AddComponent<HingeJoint>();
                joint.connectedBody = above;
                joint.anchor = new Vector3(0f, segmentLength / 2f, 0f);
                joint.autoConfigureConnectedAnchor = true;
            }
            ropePoint[i] = go.Transform;
            above = body;
        }
    }

    private object? RopeDelay(int step, float _)
    {
        if (step == 0)
            return Wait.Seconds(ColliderDelaySeconds);
        SetCollidersEnabled(true);
        return RestartableSequence.End;
    }
}
