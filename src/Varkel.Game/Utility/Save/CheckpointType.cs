/*
 * Selects whether SaveCheckpointTrigger keeps a position in memory or writes the jumpscare file.
 */
namespace Varkel.Utility.Save;

public enum CheckpointType
{
    NormalCheckpoint = 0,
    JumpscareCheckpoint = 1,
}
