using Varkel.Engine.Core;
using Varkel.Engine.Physics;

namespace Varkel.Ghost;

/// <summary>An area where the dog never stops at a corner: inside it, it always runs at the player.</summary>
public sealed class TriggerAreaChase : Component
{
    public Dog? dog;

    protected override void OnTriggerEnter(Collider other)
    {
        if (dog is null || !Dog.IsPlayer(other))
            return;
        dog.StartChasing();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (dog is null || !Dog.IsPlayer(other))
            return;
        dog.isCorner = false;
        if (!dog.isCatchDone)
            dog.SetChasing(true);
        dog.HoldPlayer(other.GameObject);
    }
}
