/*
 * Instantiates a template on demand and remembers the newest copy, so that DestroyObject can
 * remove it; a target already set when Awake runs gets a copy at once.
 */
using System.Numerics;
using Varkel.Engine.Core;

namespace Varkel.Utility;

/// <summary>Makes copies of a template at a placement and can destroy the last one.</summary>
public sealed class Spawner : Component
{
    public GameObject? objectToSpawn;
    public Transform? targetTransform;
    public GameObject? currentSpawnedObject;

    protected override void Awake()
    {
        if (targetTransform is not null)
            SpawnObject(targetTransform);
    }

    public void SpawnObject(Transform targetPos)
    {
        if (objectToSpawn is null)
            return;
        // Only the position comes from the target; its rotation is not used. The field moves on to
        // the new copy, and this method leaves earlier copies alone.
        currentSpawnedObject = Instantiate(objectToSpawn, targetPos.Position, Vector3.Zero);
    }

    public void DestroyObject()
    {
        if (currentSpawnedObject is not null)
            Destroy(currentSpawnedObject);
        Debug.Log("DestroyObject (" + GameObject.Path + ")");
    }

    public void SetTargetTransform(Transform target) => targetTransform = target;
}
