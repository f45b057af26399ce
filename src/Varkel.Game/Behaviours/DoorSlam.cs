using System.Numerics;
using Varkel.Engine.Animation;
using Varkel.Engine.Core;
using Varkel.Engine.Events;
using Varkel.Utility.Save;

namespace Varkel.Behaviours;

/// <summary>
/// A door leaf that bursts open on its hinge (put the leaf's origin on the hinge). The slam is marked on
/// its save target, so a jumpscare checkpoint remembers it and a restore shows the door open without the
/// scare.
/// </summary>
public sealed class DoorSlam : Component
{
    public float openAngle = 78f;
    public float openTime = 0.16f;
    public SaveTarget? saveTarget;
    public EventHook OnSlam = new();
    public EventHook OnOpened = new();
    public bool isOpen;

    private readonly Action<float> setYaw;
    private readonly Action opened;

    public DoorSlam()
    {
        setYaw = SetYaw;
        opened = Opened;
    }

    /// <summary>The scare: the leaf flies open, once.</summary>
    public void Slam()
    {
        if (isOpen)
            return;
        isOpen = true;
        if (saveTarget is not null)
            saveTarget.isAfterInteractedJumpscare = true;
        OnSlam.Invoke();
        Tween.Value(GameObject, Transform.LocalEulerAngles.Y, openAngle, openTime, setYaw).SetEase(Ease.InSine).SetOnComplete(opened);
    }

    /// <summary>Already open, silently: what a restored save shows.</summary>
    public void SetOpen()
    {
        isOpen = true;
        // The restored player usually stands in the checkpoint that saved it: that save must keep the door open.
        if (saveTarget is not null)
            saveTarget.isAfterInteractedJumpscare = true;
        Tween.Cancel(GameObject);
        SetYaw(openAngle);
    }

    private void SetYaw(float yaw)
    {
        Vector3 e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, yaw, e.Z);
    }

    private void Opened() => OnOpened.Invoke();
}
