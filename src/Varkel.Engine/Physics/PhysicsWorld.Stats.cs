namespace Varkel.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Bodies the simulation is working on now: sleeping ones are not counted; a static one is while
    /// something awake touches it.
    /// </summary>
    public int AwakeBodyCount => Sim.RawData.ActiveRigidBodies.Length;

    /// <summary>Touching pairs of awake bodies the solver is working on now.</summary>
    public int AwakeContactCount => Sim.RawData.ActiveContacts.Length;
}
