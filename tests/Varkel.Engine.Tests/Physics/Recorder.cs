/*
 * Logs physics callbacks as text in the order they arrive, so a test can step a scene and then
 * check which phases fired, how often and against which object.
 */
using Varkel.Engine.Core;
using Varkel.Engine.Physics;

namespace Varkel.Engine.Tests.Physics;

/// <summary>Writes every trigger and collision callback it gets as "Phase:OtherObject".</summary>
public sealed class Recorder : Component
{
    public List<string> Events { get; } = new();


    /// <summary>
    /// Overwritten by every collision phase, exit included, but not by triggers; it holds default
    /// values until the first collision.
    /// </summary>
    public ContactRecord LastContact;

    /// <summary>
    /// The colon makes the whole phase name match, so "Collision" alone counts nothing.
    /// </summary>
    public int Count(string phase) => Events.Count(e => e.StartsWith(phase + ":", StringComparison.Ordinal));

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter:" + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Events.Add("TriggerStay:" + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("TriggerExit:" + other.Name);

    protected internal override void OnCollisionEnter(Collision c) => Note("CollisionEnter", c);
    protected internal override void OnCollisionStay(Collision c) => Note("CollisionStay", c);
    protected internal override void OnCollisionExit(Collision c) => Note("CollisionExit", c);

    private void Note(string phase, Collision c)
    {
        Events.Add(phase + ":" + c.GameObject.Name);
        LastContact = new ContactRecord(c.Collider, c.Point, c.Normal);
    }
}

public readonly record struct ContactRecord(Collider? Collider, System.Numerics.Vector3 Point, System.Numerics.Vector3 Normal);
