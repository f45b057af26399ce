namespace Varkel.Utility.Memory;

/// <summary>The memory file's root: the memories in the order they were first collected.</summary>
public sealed class SerializeMemory
{
    public List<MemoryData> memoryCollections = new();
}
