using Varkel.Engine.Core;
using Varkel.Engine.Sequences;

namespace Varkel.Utility;

/// <summary>Small shared helpers: a layer change by name and a delayed action in real time.</summary>
public static class VarkelUtility
{
    /// <summary>Sets the object's own layer (not its children's) to the named layer; an unknown name is logged.</summary>
    public static void ChangeLayer(GameObject gameObject, string destinationLayer)
    {
        int layer = gameObject.World.Layers.NameToLayer(destinationLayer);
        if (layer < 0)
        {
            gameObject.World.Log.Warning($"VarkelUtility: no layer named '{destinationLayer}'");
            return;
        }
        gameObject.Layer = layer;
    }

    /// <summary>
    /// Calls the action after ⌊delayTime × 1000⌋ real milliseconds, through pauses and scene loads.
    /// The world is passed in because the delay runs on its clock.
    /// </summary>
    public static void DelayAction(World world, float delayTime, Action action) =>
        world.Delays.Schedule(DelayScheduler.ToMilliseconds(delayTime), action);
}
