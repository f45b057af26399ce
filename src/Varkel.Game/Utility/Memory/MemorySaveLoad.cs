using System.Runtime.CompilerServices;
using Varkel.Engine.Core;
using Varkel.Engine.Storage;

namespace Varkel.Utility.Memory;

/// <summary>
/// The collected memories and their file. When the scene starts it reads the file and hides the scene's
/// memory if it was collected in this playthrough; <see cref="Save"/> marks that memory collected and
/// writes the whole collection. Every scene with a memory or a gallery holds one.
/// </summary>
public sealed class MemorySaveLoad : Component
{
    public const string saveFolder = "/Resources/SaveFolder";
    public const string saveName = "/MemorySaveData.txt";

    // One per world: worlds run side by side in tests, and one world's memories are not another's.
    private static readonly ConditionalWeakTable<World, MemorySaveLoad> PerWorld = new();

    public Memory? targetMemory;
    public List<MemoryData> currentSavedMemory = new();
    public int memoryCount;
    public bool isHaveTriggerMemory;
    public bool isPersistent = true;

    [NonSerialized] private bool writeFailing;

    /// <summary>The instance of a world's current scene, or null once it is destroyed.</summary>
    public static MemorySaveLoad? InstanceIn(World world) =>
        PerWorld.TryGetValue(world, out var live) && !live.IsDestroyed ? live : null;

    /// <summary>The number of memories in the file when the scene started; later saves leave it.</summary>
    public int MemoryCount => memoryCount;

    protected override void Awake()
    {
        if (InstanceIn(World) is null)
            PerWorld.AddOrUpdate(World, this);
        targetMemory = World.FindObjectOfType<Memory>();
        Load();
        memoryCount = currentSavedMemory.Count;
    }

    protected override void OnDestroy()
    {
        if (PerWorld.TryGetValue(World, out var live) && ReferenceEquals(live, this))
            PerWorld.Remove(World);
    }

    // ---- operations --------------------------------------------------------------------------

    /// <summary>Marks the scene's memory collected (if there is one) and writes the collection.</summary>
    public void Save()
    {
        var root = new SerializeMemory();
        FillSerializeMemory(root);
        if (World.Data is not { } data)
            return;
        if (JsonRecord.Save(data, saveName, root, out string problem))
        {
            writeFailing = false;
            return;
        }
        if (!writeFailing)
            Debug.Error($"Could not save {data.PathOf(saveName)}: {problem}");
        writeFailing = true;
    }

    /// <summary>
    /// Reads the file when there is one. A file that cannot be read or parsed is set aside beside itself
    /// (and logged) by the loader and counts as missing, so the next save cannot silently replace it.
    /// </summary>
    public void Load()
    {
        if (!isPersistent || World.Data is null)
            return;
        if (JsonRecord.TryLoad<SerializeMemory>(World.Data, saveName, Debug, out var loaded))
            ExtractSerializeMemory(loaded);
    }

    /// <summary>Clears "collected in this playthrough" on every entry, keeps the gallery's unlocks, and saves.</summary>
    public void ResetIsInteractedState()
    {
        for (int i = 0; i < currentSavedMemory.Count; i++)
            currentSavedMemory[i].isInteracted = false;
        Save();
    }

    public bool HaveTriggerMemory()
    {
        isHaveTriggerMemory = targetMemory is not null && targetMemory.GetComponent<TriggerMemory>() is not null;
        return isHaveTriggerMemory;
    }

    public void FillSerializeMemory(SerializeMemory root)
    {
        if (currentSavedMemory.Count > 0)
            root.memoryCollections = currentSavedMemory;
        if (targetMemory is not null)
        {
            MemoryData? entry = Find(root.memoryCollections, targetMemory.id);
            if (entry is null)
            {
                root.memoryCollections.Add(new MemoryData { id = targetMemory.id, isInteracted = true, isUnlocked = true });
            }
            else
            {
                entry.isInteracted = true;
                entry.isUnlocked = true;
            }
        }
        currentSavedMemory = root.memoryCollections;
    }

    public void ExtractSerializeMemory(SerializeMemory root)
    {
        currentSavedMemory = root.memoryCollections;
        if (!HaveTriggerMemory())
            return;
        // A memory the file does not name keeps what the level data gives it.
        if (Find(currentSavedMemory, targetMemory!.id) is { } entry)
            targetMemory.GameObject.SetActive(!entry.isInteracted);
    }

    private static MemoryData? Find(List<MemoryData> list, string id)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].id == id)
                return list[i];
        }
        return null;
    }
}
