using System.Numerics;
using Varkel.Engine.Audio;
using Varkel.Engine.Core;
using Varkel.Engine.Physics;

namespace Varkel.Trigger;

/// <summary>
/// Turns an object towards a target rotation while the named object stays in the volume (a valve
/// wheel, a lever, a hatch that swings as something rests on it), with a sound while it turns.
/// </summary>
public sealed class TriggerRotateTo : Component
{
    // Two rotations this close (|dot|) are the same: nothing will visibly turn.
    private const float SameRotationDot = 0.999999f;

    public GameObject? objectToRotate;
    public string CompareNameObject = "";
    public Quaternion rotateTo = Quaternion.Identity;
    public float speedRotate;
    public bool isRotating;
    public Varkel.Engine.Audio.AudioSource? sfxFeedback;

    protected override void Update()
    {
        if (!isRotating || objectToRotate is null || objectToRotate.IsDestroyed)
            return;
        Transform t = objectToRotate.Transform;
        float step = Math.Clamp(Time.DeltaTime * speedRotate, 0f, 1f);
        // Lerp takes the short way round and normalises.
        t.Rotation = Quaternion.Lerp(t.Rotation, rotateTo, step);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name != CompareNameObject || sfxFeedback is null || objectToRotate is null)
            return;
        // q and −q are the same rotation: an object already there in either sign stays silent.
        if (MathF.Abs(Quaternion.Dot(objectToRotate.Transform.Rotation, rotateTo)) <= SameRotationDot)
            sfxFeedback.Play();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.GameObject.Name == CompareNameObject)
            isRotating = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Name != CompareNameObject)
            return;
        isRotating = false;
        sfxFeedback?.Stop();
    }

    /// <summary>Starts or stops the turning from a hook.</summary>
    public void SetIsRotating(bool newCondition) => isRotating = newCondition;
}
