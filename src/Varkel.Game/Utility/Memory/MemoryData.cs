namespace Varkel.Utility.Memory;

/// <summary>One collected memory in the memory file; keys are these fields, in this order.</summary>
public sealed class MemoryData
{
    public string id = "";

    /// <summary>Collected in this playthrough: the memory stays hidden in its stage.</summary>
    public bool isInteracted;

    /// <summary>Ever collected: the gallery keeps it when the playthrough flags are reset.</summary>
    public bool isUnlocked;
}
