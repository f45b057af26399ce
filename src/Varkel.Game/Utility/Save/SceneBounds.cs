using System.Numerics;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;
using Varkel.Engine.Rendering;

namespace Varkel.Utility.Save;

/// <summary>
/// The box a saved place must lie in: everything the scene holds that can be stood on, touched or
/// seen (its colliders with their reach, its world renderers), inactive objects included, grown by
/// <see cref="Margin"/> on every side. User interface objects are laid out in pixels and do not count.
/// </summary>
internal readonly struct SceneBounds
{
    /// <summary>
    /// World units. A save comes from a grounded player or an object of the level; ten player heights
    /// away from all of it is no place the level has, only a fall or a damaged number.
    /// </summary>
    public const float Margin = 20f;

    private SceneBounds(Vector3 min, Vector3 max, bool isEmpty)
    {
        Min = min;
        Max = max;
        IsEmpty = isEmpty;
    }

    /// <summary>A scene with nothing to measure: no place is ruled out.</summary>
    public static SceneBounds Empty => new(Vector3.Zero, Vector3.Zero, isEmpty: true);

    public Vector3 Min { get; }

    public Vector3 Max { get; }

    public bool IsEmpty { get; }

    public bool Contains(Vector3 p) =>
        IsEmpty || (p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z);

    /// <summary>Walks the active scene once; for load time, not for frames.</summary>
    public static SceneBounds Measure(World world)
    {
        var colliders = new List<Collider>();
        var renderers = new List<Renderer>();
        Scene scene = world.Scenes.ActiveScene;
        for (int i = 0; i < scene.RootCount; i++)
        {
            GameObject root = scene.GetRoot(i);
            root.GetComponentsInChildren(colliders, includeInactive: true);
            root.GetComponentsInChildren(renderers, includeInactive: true);
        }

        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        bool any = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            Include(c.Transform.TransformPoint(c.center), Reach(c), ref min, ref max, ref any);
        }
        for (int i = 0; i < renderers.Count; i++)
            Include(renderers[i].Transform.Position, 0f, ref min, ref max, ref any);

        if (!any)
            return Empty;
        var margin = new Vector3(Margin);
        return new SceneBounds(min - margin, max + margin, isEmpty: false);
    }

    private static void Include(Vector3 centre, float reach, ref Vector3 min, ref Vector3 max, ref bool any)
    {
        // A broken placement in the level must not make every save look impossible.
        if (!float.IsFinite(centre.X) || !float.IsFinite(centre.Y) || !float.IsFinite(centre.Z) || !float.IsFinite(reach))
            return;
        var r = new Vector3(reach);
        min = Vector3.Min(min, centre - r);
        max = Vector3.Max(max, centre + r);
        any = true;
    }

    // The radius of a sphere around the shape's centre that holds all of it, whatever the rotation.
    private static float Reach(Collider c)
    {
        Vector3 scale = Vector3.Abs(c.Transform.LossyScale);
        float largest = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return c switch
        {
            BoxCollider box => (Vector3.Abs(box.size) * scale).Length() * 0.5f,
            SphereCollider sphere => MathF.Abs(sphere.radius) * largest,
            CapsuleCollider capsule => (MathF.Abs(capsule.height) * 0.5f + MathF.Abs(capsule.radius)) * largest,
            CharacterController controller => (MathF.Abs(controller.height) * 0.5f + MathF.Abs(controller.radius)) * largest,
            _ => 0f,
        };
    }
}
