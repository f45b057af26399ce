using Varkel.Engine.Physics;

namespace Varkel.Utility.Memory;

/// <summary>A memory that only records itself when the player walks in: nothing plays and nothing hides.</summary>
public sealed class SaveCutsceneMemorry : Memory
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player"))
            return;
        MemorySaveLoad.InstanceIn(World)?.Save();
    }
}
