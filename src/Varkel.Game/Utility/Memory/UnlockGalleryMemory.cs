using Varkel.Engine.Core;
using Varkel.Engine.UI;

namespace Varkel.Utility.Memory;

/// <summary>
/// Opens the gallery's first n entries, n being the number of memories in the file when the scene started,
/// whichever memories they are.
/// </summary>
public sealed class UnlockGalleryMemory : Component
{
    public int memoryCount;
    public Button?[] memoryCutscene = Array.Empty<Button?>();
    public GameObject?[] memoryLock = Array.Empty<GameObject?>();

    protected override void OnEnable()
    {
        memoryCount = MemorySaveLoad.InstanceIn(World)?.memoryCount ?? 0;
        for (int i = 0; i < memoryCount; i++)
        {
            if (i < memoryCutscene.Length && memoryCutscene[i] is { } entry)
                entry.interactable = true;
            if (i < memoryLock.Length)
                memoryLock[i]?.SetActive(false);
        }
    }
}
