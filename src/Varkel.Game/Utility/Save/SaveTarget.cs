/*
 * Holds per-object settings that SaveManager reads when saving and matches by id when restoring.
 * The jumpscare hook runs after a restore, the normal hook during a respawn, each only if its flag
 * is set.
 */
using Varkel.Engine.Core;
using Varkel.Engine.Events;

namespace Varkel.Utility.Save;

/// <summary>Marks a stage object whose state a jumpscare checkpoint keeps and a respawn may reset.</summary>
public sealed class SaveTarget : Component
{
    public string id = "";
    /// <summary>
    /// Saved as it stands; the object's real active state is not consulted.
    /// </summary>
    public bool isSetActive;
    public bool isNeedToSaveTransform;
    public Transform? thisTransform;
    public bool isAfterInteractedJumpscare;
    public EventHook afterEventSetJumpscare = new();
    public bool isAfterInteractedNormal;
    public EventHook afterEventSetNormal = new();

    public void SetTransform()
    {
        if (thisTransform is null)
            return;
        // Moves this object onto thisTransform, the transform whose placement is saved.
        Transform.SetPositionAndRotation(thisTransform.Position, thisTransform.EulerAngles);
    }

    public void AfterEventInvokePlay() => afterEventSetJumpscare.Invoke();

    public void AfterEventNormalInvokePlay()
    {
        if (isAfterInteractedNormal)
            afterEventSetNormal.Invoke();
    }
}
