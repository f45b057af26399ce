using System.Numerics;
using Varkel.Engine.Core;

namespace Varkel.Engine.Animation;

/// <summary>
/// Steps every live skeleton and animator after Update (so LateUpdate sees this frame's bones), and at
/// the end of the frame fills the draw lists the renderer reads. The lists are reused, never reallocated
/// once they are big enough.
/// </summary>
public sealed class AnimationSystem : IWorldSystem
{
    private readonly List<SkeletonAnimation?> skeletons = new();
    private readonly List<Animator?> animators = new();
    private int[] order = new int[64];
    private bool holes;

    /// <summary>World skeletons, back to front by sorting order.</summary>
    public SkeletonDrawList DrawItems { get; } = new();

    /// <summary>Skeletons shown on the UI canvas (<see cref="SkeletonGraphic"/>), back to front.</summary>
    public SkeletonDrawList CanvasItems { get; } = new();

    public int SkeletonCount => skeletons.Count;

    /// <summary>The world's animation system, added on first use.</summary>
    public static AnimationSystem For(World world)
    {
        var s = world.GetSystem<AnimationSystem>();
        if (s is null)
        {
            s = new AnimationSystem();
            world.AddSystem(s);
        }
        return s;
    }

    internal void Register(SkeletonAnimation skeleton)
    {
        if (!skeletons.Contains(skeleton))
            skeletons.Add(skeleton);
    }

    internal void Unregister(SkeletonAnimation skeleton)
    {
        int i = skeletons.IndexOf(skeleton);
        if (i >= 0)
        {
            skeletons[i] = null;
            holes = true;
        }
    }

    // Animators of the scene being loaded, switched on or not: the list has room for them all, so one
    // switched on in play does not grow it.
    private int expectedAnimators;

    internal void ExpectAnimator()
    {
        expectedAnimators++;
        animators.EnsureCapacity(animators.Count + expectedAnimators);
    }

    internal void Register(Animator animator)
    {
        if (!animators.Contains(animator))
            animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        int i = animators.IndexOf(animator);
        if (i >= 0)
        {
            animators[i] = null;
            holes = true;
        }
    }

    void IWorldSystem.AfterUpdate(World world)
    {
        Compact();
        float dt = world.Time.DeltaTime;
        // Counts are read each pass: a callback may add a skeleton, which then starts next frame.
        int n = skeletons.Count;
        for (int i = 0; i < n; i++)
            skeletons[i]?.Tick(dt);
        n = animators.Count;
        for (int i = 0; i < n; i++)
            animators[i]?.Tick(dt);
    }

    private int builtFrame = -1;

    void IWorldSystem.EndFrame(World world) => EnsureDrawLists(world.Time.FrameCount);

    /// <summary>Builds the draw lists once for a frame, whichever system asks first.</summary>
    public void EnsureDrawLists(int frame)
    {
        if (builtFrame == frame)
            return;
        builtFrame = frame;
        BuildDrawLists();
    }

    void IWorldSystem.SceneUnloaded(World world)
    {
        Compact();
        expectedAnimators = 0;
        DrawItems.Clear();
        CanvasItems.Clear();
    }

    /// <summary>Refills the draw lists from the skeletons as they stand (the frame loop does this at its end).</summary>
    public void BuildDrawLists()
    {
        Compact();
        DrawItems.Clear();
        CanvasItems.Clear();
        int n = skeletons.Count;
        if (order.Length < n)
            order = new int[Math.Max(n, order.Length * 2)];
        for (int i = 0; i < n; i++)
            order[i] = i;
        // Insertion sort: stable, and next to free when the order has not changed since last frame.
        for (int i = 1; i < n; i++)
        {
            int item = order[i];
            int key = skeletons[item]!.sortingOrder;
            int j = i - 1;
            while (j >= 0 && skeletons[order[j]]!.sortingOrder > key)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = item;
        }
        for (int k = 0; k < n; k++)
        {
            SkeletonAnimation s = skeletons[order[k]]!;
            Skeleton? sk = s.Skeleton;
            if (sk is null)
                continue;
            s.RefreshWorld();
            Vector3 p = s.Transform.Position;
            sk.BuildDrawItems(s.DrawsOnCanvas ? CanvasItems : DrawItems, s.sortingOrder, p.Z);
        }
    }

    private void Compact()
    {
        if (!holes)
            return;
        skeletons.RemoveAll(static s => s is null);
        animators.RemoveAll(static a => a is null);
        holes = false;
    }
}
