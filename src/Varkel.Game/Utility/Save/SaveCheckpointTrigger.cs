using Varkel.Engine.Core;
using Varkel.Engine.Physics;
using Varkel.Player;

namespace Varkel.Utility.Save;

/// <summary>A checkpoint volume: keeps the grounded player's position (normal) or writes the stage (jumpscare).</summary>
public sealed class SaveCheckpointTrigger : Component
{
    public string targetTag = "Player";
    public bool isNotUsingTrigger;
    public CheckpointType checkpointType = CheckpointType.NormalCheckpoint;
    public bool isDisableAfter;
    public SaveManager? saveManager;

    protected override void Awake() => saveManager = FindObjectOfType<SaveManager>();

    protected override void OnTriggerStay(Collider other)
    {
        if (isNotUsingTrigger || saveManager is null || !other.CompareTag(targetTag))
            return;
        var state = other.GetComponentInParent<PlayerBaseState>();
        if (state is null || !state.IsGrounded)
            return;
        if (checkpointType == CheckpointType.NormalCheckpoint)
            saveManager.playerCheckpointTransform = other.Transform.Position;
        else
            saveManager.SaveJumpscare();
        if (isDisableAfter)
            GameObject.SetActive(false);
    }

    /// <summary>For hooks: writes the jumpscare file whatever the volume's type.</summary>
    public void SaveAsJumpScare() => saveManager?.SaveJumpscare();
}
