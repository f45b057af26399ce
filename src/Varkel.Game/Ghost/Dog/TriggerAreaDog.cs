/*
 * Passes the player's trigger events to the assigned dog by writing its state directly; without a
 * dog, or for any other collider, nothing happens.
 */
using Varkel.Engine.Core;
using Varkel.Engine.Physics;

namespace Varkel.Ghost;

/// <summary>The dog's territory: entering wakes it, staying feeds it the player, leaving sends it home.</summary>
public sealed class TriggerAreaDog : Component
{
    public Dog? dog;

    protected override void OnTriggerEnter(Collider other)
    {
        if (dog is null || !Dog.IsPlayer(other))
            return;
        dog.isIdle = false;
        dog.SetChasing(true);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (dog is null || !Dog.IsPlayer(other))
            return;
        dog.HoldPlayer(other.GameObject);
        // A dog held at a corner or done with its catch still gets the player above, but is not
        // set chasing again.
        if (!dog.isCorner && !dog.isCatchDone)
            dog.SetChasing(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (dog is null || !Dog.IsPlayer(other))
            return;
        dog.HoldPlayer(null);
        // Cleared so an old corner stop cannot block the stay check on the next visit; isCatchDone
        // is kept and still blocks it.
        dog.isCorner = false;
        dog.isChasing = false;
        dog.SetAnimation(dog.animChasing);
    }
}
