using System.Numerics;
using Varkel.Engine.Core;

namespace Varkel.Engine.Rendering;

/// <summary>
/// Where an object is drawn: the world rectangle around everything its live renderers (and its children's)
/// put in a frame. For reports and tools, not for the frame loop: it fills a scratch frame of its own.
/// </summary>
public sealed class RenderBounds
{
    private readonly RenderFrame scratch = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<Animation.SkeletonAnimation> skeletons = new();

    /// <summary>Limbs and heads reach past the joints that bound a skeleton: this much, in world units.</summary>
    public const float SkeletonMargin = 0.2f;

    /// <summary>False when nothing of the object is drawn (inactive, or no renderer).</summary>
    public bool TryGet(GameObject obj, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        renderers.Clear();
        obj.GetComponentsInChildren(renderers);
        scratch.Clear();
        foreach (var r in renderers)
        {
            if (r.IsActiveAndEnabled)
                r.Emit(scratch);
        }
        bool any = false;
        skeletons.Clear();
        obj.GetComponentsInChildren(skeletons);
        foreach (var skeleton in skeletons)
        {
            if (!skeleton.IsActiveAndEnabled || skeleton.Skeleton is not { } bones)
                continue;
            for (int b = 0; b < bones.Data.Bones.Length; b++)
            {
                Vector2 at = bones.GetBoneWorldPosition(b);
                min = Vector2.Min(min, at - new Vector2(SkeletonMargin));
                max = Vector2.Max(max, at + new Vector2(SkeletonMargin));
                any = true;
            }
        }
        if (scratch.Count == 0)
            return any;
        scratch.Sort();
        for (int i = 0; i < scratch.Count; i++)
        {
            ref DrawItem item = ref scratch[i];
            if (item.PointCount > 0)
            {
                for (int p = item.PointStart; p < item.PointStart + item.PointCount; p++)
                {
                    min = Vector2.Min(min, scratch.Points[p]);
                    max = Vector2.Max(max, scratch.Points[p]);
                }
                continue;
            }
            var centre = new Vector2(item.Position.X, item.Position.Y);
            // A rotated shape is bounded by its diagonal either way: a little generous, never short.
            Vector2 half = item.Rotation == 0f ? item.Size * 0.5f : new Vector2(item.Size.Length() * 0.5f);
            if (item.Kind is DrawKind.Text or DrawKind.Line)
                half = Vector2.Zero;
            min = Vector2.Min(min, centre - half);
            max = Vector2.Max(max, centre + half);
        }
        return true;
    }
}
