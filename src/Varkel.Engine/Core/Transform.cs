using System.Numerics;
using Varkel.Engine.Mathematics;

namespace Varkel.Engine.Core;

/// <summary>
/// Position, rotation (Euler degrees) and scale of an object, relative to its parent. World values are
/// derived and cached; a change marks this transform and its subtree for recomputation.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Vector3 localEuler;
    // Set when the simulation turned the object: the Euler angles are worked out from the rotation when
    // next read, not on every step of every moving body.
    private bool eulerStale;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool worldDirty = true;

    public Transform? Parent => parent;

    internal List<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.parent is not null)
                t = t.parent;
            return t;
        }
    }

    /// <summary>Bumped on every change to this transform's own values; physics uses it to see teleports.</summary>
    public int Version { get; private set; }

    // In the world's list of changed transforms. A listed transform has its whole subtree listed, so a
    // change stops walking down at the first listed one; whoever takes the list clears every flag at once.
    internal bool ChangeListed;

    private Vector3 LocalEuler
    {
        get
        {
            if (eulerStale)
            {
                localEuler = Mathematics.Rotation.ToEuler(localRotation);
                eulerStale = false;
            }
            return localEuler;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Changed();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => LocalEuler;
        set
        {
            localEuler = value;
            eulerStale = false;
            localRotation = Mathematics.Rotation.FromEuler(value);
            Changed();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            localEuler = Mathematics.Rotation.ToEuler(localRotation);
            eulerStale = false;
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Changed();
        }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return localToWorld.Translation;
        }
        set
        {
            localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            Changed();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set
        {
            LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => parent is null ? LocalEuler : Mathematics.Rotation.ToEuler(Rotation);
        set
        {
            if (parent is null)
                LocalEulerAngles = value;
            else
                Rotation = Mathematics.Rotation.FromEuler(value);
        }
    }

    public Vector3 LossyScale
    {
        get
        {
            Vector3 s = localScale;
            for (Transform? p = parent; p is not null; p = p.parent)
                s *= p.localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            return Matrix4x4.Invert(localToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// Keeps room for <paramref name="count"/> more children than it has, made now: for a point that
    /// objects are parented to while a stage plays (a hand taking a carried object).
    /// </summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(children.Count + count);

    public int GetSiblingIndex() => parent is null ? 0 : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
            return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    /// <summary>Finds a descendant by a path of names such as "Body/Arm/Hand".</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var name = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (name.SequenceEqual(child.GameObject.Name))
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
            if (slash < 0)
                return current;
            start = slash + 1;
        }
        return current;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta) => Position += delta;

    public void SetPositionAndRotation(Vector3 position, Vector3 eulerAngles)
    {
        Position = position;
        EulerAngles = eulerAngles;
    }

    /// <summary>Re-parents; with worldPositionStays the object keeps where it is in the world.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
            return;
        if (newParent is not null && newParent.IsChildOf(this))
        {
            World.Log.Warning($"Cannot parent {GameObject.Name} under its own child {newParent.GameObject.Name}");
            return;
        }
        if (newParent is not null && newParent.GameObject.World != GameObject.World)
            throw new InvalidOperationException("Objects of two worlds cannot be parented together");
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        Transform? oldParent = parent;

        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);

        if (worldPositionStays)
        {
            localPosition = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
            localRotation = newParent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRot);
            localEuler = Mathematics.Rotation.ToEuler(localRotation);
            eulerStale = false;
            Vector3 ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Changed();
        GameObject.World.HierarchyChanged();
        GameObject.World.OnReparented(GameObject, oldParent);
        GameObject.World.Lifecycle.OnParentChanged(GameObject);
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    // Loader and cloner write the local values without the world cache dance.
    internal void SetLocal(Vector3 position, Vector3 euler, Vector3 scale)
    {
        localPosition = position;
        localEuler = euler;
        eulerStale = false;
        localRotation = Mathematics.Rotation.FromEuler(euler);
        localScale = scale;
        Changed();
    }

    // Attaches under a parent without touching local values (building a tree).
    internal void AttachChild(Transform child)
    {
        child.parent?.children.Remove(child);
        child.parent = this;
        children.Add(child);
        child.Changed();
        child.GameObject.World.HierarchyChanged();
    }

    internal void DetachFromParent()
    {
        parent?.children.Remove(this);
        parent = null;
        Changed();
        GameObject.World.HierarchyChanged();
    }

    private void Changed()
    {
        Version++;
        Invalidate();
        if (!ChangeListed && GameObject.World.TrackTransformChanges)
            ListChange(GameObject.World.ChangedTransforms);
    }

    /// <summary>
    /// The simulation puts an object where its body is: the same writes as setting <see cref="Position"/>
    /// and then <see cref="Rotation"/>, but the transform itself is not listed as changed (the physics knows
    /// already); what hangs below it moved in the world, so that is listed.
    /// </summary>
    internal void SetPoseFromSimulation(Vector3 position, Quaternion rotation)
    {
        localPosition = parent is null ? position : parent.InverseTransformPoint(position);
        ChangedBySimulation();
        localRotation = Quaternion.Normalize(parent is null ? rotation : Quaternion.Inverse(parent.Rotation) * rotation);
        eulerStale = true;
        ChangedBySimulation();
    }

    private void ChangedBySimulation()
    {
        Version++;
        Invalidate();
        if (children.Count == 0 || !GameObject.World.TrackTransformChanges)
            return;
        List<Transform> list = GameObject.World.ChangedTransforms;
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i].ChangeListed)
                children[i].ListChange(list);
        }
    }

    /// <summary>Something the physics reads about the object changed that is not a transform value (its layer).</summary>
    internal void ListForPhysics()
    {
        if (!ChangeListed && GameObject.World.TrackTransformChanges)
            ListChange(GameObject.World.ChangedTransforms);
    }

    private void ListChange(List<Transform> list)
    {
        ChangeListed = true;
        list.Add(this);
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i].ChangeListed)
                children[i].ListChange(list);
        }
    }

    private void Invalidate()
    {
        // A dirty transform always has a dirty subtree, so the walk can stop at the first dirty one.
        if (worldDirty)
            return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++)
            children[i].Invalidate();
    }

    private void Refresh()
    {
        if (!worldDirty)
            return;
        Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
    }
}
