namespace Varkel.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Bodies the simulation is working on now. Sleeping ones are not counted; static ones are while the
    /// simulation has them awake (for a while after they are made, and while awake bodies touch them).
    /// </summary>
    public int AwakeBodyCount => Sim.RawData.ActiveRigidBodies.Length;

    /// <summary>Touching pairs of awake bodies the solver is working on now.</summary>
    public int AwakeContactCount => Sim.RawData.ActiveContacts.Length;

    /// <summary>Colliders, rigid bodies and triggers looked at by the syncs and trigger passes so far.</summary>
    internal long ColliderVisits { get; private set; }

    internal long BodyVisits { get; private set; }

    internal long TriggerVisits { get; private set; }
}
