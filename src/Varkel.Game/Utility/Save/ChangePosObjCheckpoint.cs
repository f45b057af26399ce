/*
 * Copies its own Transform's position, rotation or both onto targetObject, read at the moment of
 * each call, so moving the marker moves the place of return. With no target set, the calls do
 * nothing.
 */
using Varkel.Engine.Core;

namespace Varkel.Utility.Save;

/// <summary>For respawn hooks: puts an object back at this marker's placement.</summary>
public sealed class ChangePosObjCheckpoint : Component
{
    public GameObject? targetObject;

    public void ChangePosition()
    {
        if (targetObject is not null)
            targetObject.Transform.Position = Transform.Position;
    }

    public void ChangeRotation()
    {
        if (targetObject is not null)
            targetObject.Transform.Rotation = Transform.Rotation;
    }

    public void ChangePosRot()
    {
        ChangePosition();
        ChangeRotation();
    }
}
