namespace Varkel.Engine.Core;

/// <summary>Which lifecycle callbacks a component type overrides; only those put it on a call list.</summary>
[Flags]
public enum LifecycleCallbacks
{
    None = 0,
    Update = 1 << 0,
    LateUpdate = 1 << 1,
    FixedUpdate = 1 << 2,
    Start = 1 << 3,
    TriggerEnter = 1 << 4,
    TriggerStay = 1 << 5,
    TriggerExit = 1 << 6,
    CollisionEnter = 1 << 7,
    CollisionStay = 1 << 8,
    CollisionExit = 1 << 9,
    Trigger = TriggerEnter | TriggerStay | TriggerExit,
    Collision = CollisionEnter | CollisionStay | CollisionExit,
}
