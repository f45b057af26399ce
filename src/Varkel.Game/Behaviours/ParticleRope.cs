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
        Vector3 step = gravity * (dt * dt);
        for (int i = 0; i < positions.Length; i++)
        {
            Vector3 p = positions[i];
            positions[i] = p + (p - previous[i]) * damping + step;
            previous[i] = p;
        }
        for (int k = 0; k < iterations; k++)
        {
            SolveSpacing();
            HoldAttachments(pullObjects: k == iterations - 1);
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
            Vector3 correction = delta * ((length - segmentLength) / length * 0.5f);
            float wa = IsHeld(i) ? 0f : 1f;
            float wb = IsHeld(i + 1) ? 0f : 1f;
            float sum = wa + wb;
            if (sum <= 0f)
                continue;
            positions[i] += correction * (2f * wa / sum);
            positions[i + 1] -= correction * (2f * wb / sum);
        }
    }

    private bool IsHeld(int particle)
    {
        for (int a = 0; a < attachments.Count; a++)
        {
            var at = attachments[a];
            if (at.IsActiveAndEnabled && at.target is not null && ResolveIndex(at.particleIndex) == particle)
                return true;
        }
        return false;
    }

    private void HoldAttachments(bool pullObjects)
    {
        for (int a = 0; a < attachments.Count; a++)
        {
            var at = attachments[a];
            if (!at.IsActiveAndEnabled || at.target is null || at.target.IsDestroyed)
                continue;
            int i = ResolveIndex(at.particleIndex);
            Vector3 anchor = at.target.Position;
            if (at.attachmentType == RopeAttachmentType.Dynamic && pullObjects)
            {
                // The free rope's pull on the held particle moves the object by its share.
                Vector3 pull = FreePosition(i) - anchor;
                anchor += pull * at.pullShare;
                at.target.Position = anchor;
            }
            positions[i] = anchor;
        }
    }

    // Where the neighbour's spacing alone would put the particle.
    private Vector3 FreePosition(int i)
    {
        int j = i == 0 ? 1 : i - 1;
        if (j >= positions.Length)
            return positions[i];
        Vector3 delta = positions[i] - positions[j];
        float length = delta.Length();
        return length < 1e-6f ? positions[i] : positions[j] + delta * (segmentLength / length);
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
