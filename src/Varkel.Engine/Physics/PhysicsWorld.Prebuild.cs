using Jitter2.Dynamics;
using Varkel.Engine.Core;

namespace Varkel.Engine.Physics;

/// <summary>
/// A collider that starts switched off (its component disabled, or its object inactive so that it has not
/// even woken) gets its shape and body made by the first sync after the load (a query's or the step's)
/// and kept out of the simulation, as a switched-off collider's are, so switching it on in play (a kill
/// zone armed as a ghost strikes) builds nothing. They are made after the level's own, so those are made
/// in the order they always were.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> toPrebuild = new(16);
    private Action<Scene>? sceneLoadedHandler;

    private void WatchSceneLoads()
    {
        sceneLoadedHandler = ListSleepersOf;
        world.Scenes.SceneLoaded += sceneLoadedHandler;
    }

    private void StopWatchingSceneLoads()
    {
        if (sceneLoadedHandler is not null)
            world.Scenes.SceneLoaded -= sceneLoadedHandler;
        sceneLoadedHandler = null;
    }

    // The colliders of the new scene that have not woken: on inactive objects.
    private void ListSleepersOf(Scene scene)
    {
        for (int i = 0; i < scene.RootCount; i++)
            ListSleepersBelow(scene.GetRoot(i));
    }

    private void ListSleepersBelow(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider { IsAwake: false } c)
                ListToPrebuild(c);
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            ListSleepersBelow(children[i].GameObject);
    }

    /// <summary>Once per collider: the next step makes its shape ahead, if it is still switched off then.</summary>
    internal void ListToPrebuild(Collider c)
    {
        if (c.PrebuildListed || c is CharacterController)
            return;
        c.PrebuildListed = true;
        toPrebuild.Add(c);
    }

    private void PrebuildListed()
    {
        for (int i = 0; i < toPrebuild.Count; i++)
            Prebuild(toPrebuild[i]);
        toPrebuild.Clear();
    }

    // Only a collider that would get a body of its own: one on a rigid body is put back only on that
    // body, which may not be made yet.
    private void Prebuild(Collider c)
    {
        if (c.Destroyed || c.GameObject.IsDestroyed || c.Shape is not null || c.ParkedShape is not null
            || (c.IsAwake && c.IsActiveAndEnabled) || c.GameObject.GetComponentInParent<Rigidbody>() is not null)
            return;
        System.Numerics.Vector3 scale = c.Transform.LossyScale;
        RigidBody body = Sim.CreateRigidBody();
        ReserveContacts(body);
        body.MotionType = c.OwnBodyMotion;
        body.Friction = DefaultFriction;
        body.Restitution = DefaultRestitution;
        body.Tag = c;
        body.Position = c.Transform.Position.ToJ();
        body.Orientation = c.Transform.Rotation.ToJ();
        c.ParkedShape = new ColliderShape(c.CreatePrimitive(scale), (c.center * scale).ToJ(), c);
        c.ParkedBody = body;
        c.ParkedOn = null;
        c.BuiltScale = scale;
        c.Physics = this;
        ReserveForColliders(colliders.Count + rigidbodies.Count + toPrebuild.Count);
    }

    /// <summary>A collider that goes without having woken lets its shape made ahead go with it.</summary>
    internal void DropPrebuilt(Collider c)
    {
        if (c.RegistryIndex < 0)
            DropParked(c);
    }
}
