using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Rendering;

namespace Varkel.Behaviours;

/// <summary>
/// A rope as a chain of verlet particles with fixed spacing, stepped on the physics step and drawn through
/// the <see cref="LineRenderer"/> on the same object. Attachments tie particles to objects.
/// </summary>
public sealed class ParticleRope : Component
{
    public int particleCount = 12;
    public float segmentLength = 0.25f;
    public Vector3 gravity = new(0f, -9.81f, 0f);
    /// <summary>Share of the velocity kept each step (1 keeps it all).</summary>
    public float damping = 0.98f;
    public int iterations = 10;
    public LineRenderer? line;

    private Vector3[] positions = Array.Empty<Vector3>();
    private Vector3[] previous = Array.Empty<Vector3>();
    private readonly List<RopeParticleAttachment> attachments = new(4);

    public int ParticleCount => positions.Length;

    public Vector3 GetParticle(int index) => (uint)index < (uint)positions.Length ? positions[index] : Vector3.Zero;

    protected override void Awake()
    {
        line ??= GetComponent<LineRenderer>();
        int n = Math.Max(particleCount, 2);
        positions = new Vector3[n];
        previous = new Vector3[n];
        // Hangs straight down from the object until the first step.
        Vector3 top = Transform.Position;
        for (int i = 0; i < n; i++)
            positions[i] = previous[i] = top - new Vector3(0f, segmentLength * i, 0f);
        line?.SetPositionCount(n);
        WriteLine();
    }

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f)
            return;
        // A dynamic attachment starts the step where its object is, so outside moves carry over.
        for (int a = 0; a < attachments.Count; a++)
        {
            var at = attachments[a];
            if (Holds(at) && at.attachmentType == RopeAttachmentType.Dynamic)
                positions[ResolveIndex(at.particleIndex)] = at.target!.Position;
        }
        Vector3 step = gravity * (dt * dt);
        for (int i = 0; i < positions.Length; i++)
        {
            Vector3 p = positions[i];
            positions[i] = p + (p - previous[i]) * damping + step;
            previous[i] = p;
        }
        for (int k = 0; k < iterations; k++)
        {
            HoldStatic();
            SolveSpacing();
        }
        HoldStatic();
        // The rope carries a dynamic attachment's object along.
        for (int a = 0; a < attachments.Count; a++)
        {
            var at = attachments[a];
            if (Holds(at) && at.attachmentType == RopeAttachmentType.Dynamic)
                at.target!.Position = positions[ResolveIndex(at.particleIndex)];
        }
    }

    protected override void LateUpdate() => WriteLine();

    internal void Add(RopeParticleAttachment attachment)
    {
        if (!attachments.Contains(attachment))
            attachments.Add(attachment);
    }

    internal void Remove(RopeParticleAttachment attachment) => attachments.Remove(attachment);

    /// <summary>A negative index counts from the rope's end (-1 is the last particle).</summary>
    public int ResolveIndex(int index)
    {
        int n = positions.Length;
        int i = index < 0 ? n + index : index;
        return Math.Clamp(i, 0, Math.Max(n - 1, 0));
    }

    private void SolveSpacing()
    {
        for (int i = 0; i + 1 < positions.Length; i++)
        {
            Vector3 delta = positions[i + 1] - positions[i];
            float length = delta.Length();
            if (length < 1e-6f)
                continue;
            float wa = Weight(i);
            float wb = Weight(i + 1);
            float sum = wa + wb;
            if (sum <= 0f)
                continue;
            Vector3 correction = delta * ((length - segmentLength) / length / sum);
            positions[i] += correction * wa;
            positions[i + 1] -= correction * wb;
        }
    }

    // How freely a particle moves in the spacing solve: held fast, shared with an object, or free.
    private float Weight(int particle)
    {
        for (int a = 0; a < attachments.Count; a++)
        {
            var at = attachments[a];
            if (Holds(at) && ResolveIndex(at.particleIndex) == particle)
                return at.attachmentType == RopeAttachmentType.Static ? 0f : Math.Clamp(at.pullShare, 0.01f, 1f);
        }
        return 1f;
    }

    private static bool Holds(RopeParticleAttachment at) =>
        at.IsActiveAndEnabled && at.target is not null && !at.target.IsDestroyed;

    private void HoldStatic()
    {
        for (int a = 0; a < attachments.Count; a++)
        {
            var at = attachments[a];
            if (Holds(at) && at.attachmentType == RopeAttachmentType.Static)
                positions[ResolveIndex(at.particleIndex)] = at.target!.Position;
        }
    }

    private void WriteLine()
    {
        if (line is null)
            return;
        if (line.PositionCount != positions.Length)
            line.SetPositionCount(positions.Length);
        for (int i = 0; i < positions.Length; i++)
            line.SetPosition(i, positions[i]);
    }
}
