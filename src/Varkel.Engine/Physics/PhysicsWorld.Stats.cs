namespace Varkel.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Bodies the simulation is moving now (sleeping and static ones are not counted).</summary>
    public int AwakeBodyCount => Sim.RawData.ActiveRigidBodies.Length;

    /// <summary>Touching pairs of awake bodies the solver is working on now.</summary>
    public int AwakeContactCount => Sim.RawData.ActiveContacts.Length;
}
