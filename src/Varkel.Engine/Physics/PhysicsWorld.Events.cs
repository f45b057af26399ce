using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Varkel.Engine.Core;

namespace Varkel.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private struct TriggerPair
    {
        public Collider Trigger;
        public Collider Other;
    }

    private struct ContactPair
    {
        public Collider A;
        public Collider B;
        public Vector3 Point;
        public Vector3 NormalOnA;
        public Vector3 VelocityA;
        public Vector3 VelocityB;
    }

    private enum Phase
    {
        Enter,
        Stay,
        Exit,
    }

    // Two sets swapped each step: what overlaps now and what overlapped after the last step.
    private Dictionary<long, TriggerPair> triggerCurrent = new(64);
    private Dictionary<long, TriggerPair> triggerPrevious = new(64);
    private Dictionary<long, ContactPair> contactCurrent = new(1024);
    private Dictionary<long, ContactPair> contactPrevious = new(1024);
    private readonly List<TriggerPair> triggerEvents = new(64);
    private readonly List<Phase> triggerPhases = new(64);
    private readonly List<ContactPair> contactEvents = new(2048);
    private readonly List<Phase> contactPhases = new(2048);
    private Collision? scratchCollision;

    private static long PairKey(int a, int b) => ((long)a << 32) | (uint)b;

    /// <summary>Tests every trigger against the shapes its bounds touch in the tree, other triggers included.</summary>
    private void FindTriggerOverlaps()
    {
        (triggerPrevious, triggerCurrent) = (triggerCurrent, triggerPrevious);
        triggerCurrent.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider trigger = colliders[i];
            ColliderShape? shape = trigger.Shape;
            if (shape is null || !trigger.IsTriggerShape)
                continue;
            triggerCandidates.Clear();
            JBoundingBox box = shape.WorldBoundingBox;
            Sim.DynamicTree.Query(triggerCandidates, box);
            for (int k = 0; k < triggerCandidates.Count; k++)
            {
                if (triggerCandidates[k] is not ColliderShape otherShape)
                    continue;
                Collider other = otherShape.Owner;
                if (other == trigger || other.Shape != otherShape || otherShape.RigidBody == shape.RigidBody)
                    continue;
                // Level geometry never sets off level geometry: one side must be able to move on its own.
                if ((trigger.IsLevelGeometry && other.IsLevelGeometry) || !LayersCollide(trigger, other))
                    continue;
                // Both sides of a pair of triggers come through this loop: the one with the lower id keeps it.
                if (other.IsTriggerShape && other.Id < trigger.Id)
                    continue;
                if (!ShapesOverlap(shape, otherShape))
                    continue;
                triggerCurrent[PairKey(trigger.Id, other.Id)] = new TriggerPair { Trigger = trigger, Other = other };
            }
        }
    }

    /// <summary>Collects one contact per touching pair of colliders from the solver's contacts.</summary>
    private void FindContacts()
    {
        (contactPrevious, contactCurrent) = (contactCurrent, contactPrevious);
        contactCurrent.Clear();
        Span<ContactData> contacts = Sim.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0)
                continue;
            if (!shapesById.TryGetValue(cd.Key.Key1, out ColliderShape? s1) || !shapesById.TryGetValue(cd.Key.Key2, out ColliderShape? s2))
                continue;
            ref RigidBodyData body1 = ref cd.Body1.Data;
            ref RigidBodyData body2 = ref cd.Body2.Data;
            // The key's first shape need not be on the contact's first body.
            if (!s1.RigidBody.Handle.Equals(cd.Body1))
                (s1, s2) = (s2, s1);
            ref ContactData.Contact contact = ref cd.Contact0;
            if ((cd.UsageMask & ContactData.MaskContact0) == 0)
            {
                if ((cd.UsageMask & ContactData.MaskContact1) != 0) contact = ref cd.Contact1;
                else if ((cd.UsageMask & ContactData.MaskContact2) != 0) contact = ref cd.Contact2;
                else contact = ref cd.Contact3;
            }
            Vector3 point = (body1.Position + contact.RelativePosition1).ToN();
            Collider a = s1.Owner;
            Collider b = s2.Owner;
            // Most crates have nobody listening: such pairs are not tracked at all.
            if (!ListensForCollisions(a) && !ListensForCollisions(b))
                continue;
            var pair = new ContactPair
            {
                A = a,
                B = b,
                Point = point,
                // A positive impulse pushes body 2 along the solver's normal, so it points from A to B;
                // each side is told the normal pointing toward itself.
                NormalOnA = -contact.Normal.ToN(),
                VelocityA = body1.Velocity.ToN(),
                VelocityB = body2.Velocity.ToN(),
            };
            long key = a.Id < b.Id ? PairKey(a.Id, b.Id) : PairKey(b.Id, a.Id);
            contactCurrent.TryAdd(key, pair);
        }
    }

    private void DispatchTriggers()
    {
        // A trigger's stay also comes on the step it was entered.
        ComparePairs(triggerPrevious, triggerCurrent, triggerEvents, triggerPhases, stayOnEnter: true);
        for (int i = 0; i < triggerEvents.Count; i++)
        {
            TriggerPair p = triggerEvents[i];
            SendTrigger(p.Trigger.GameObject, p.Other, triggerPhases[i]);
            if (BodyObjectOf(p.Trigger) is GameObject triggerBody)
                SendTrigger(triggerBody, p.Other, triggerPhases[i]);
            SendTrigger(p.Other.GameObject, p.Trigger, triggerPhases[i]);
            if (BodyObjectOf(p.Other) is GameObject otherBody)
                SendTrigger(otherBody, p.Trigger, triggerPhases[i]);
        }
    }

    private void DispatchCollisions()
    {
        ComparePairs(contactPrevious, contactCurrent, contactEvents, contactPhases, stayOnEnter: false);
        for (int i = 0; i < contactEvents.Count; i++)
        {
            ContactPair p = contactEvents[i];
            SendCollision(p.A.GameObject, p.B, p.Point, p.NormalOnA, p.VelocityB - p.VelocityA, contactPhases[i]);
            if (BodyObjectOf(p.A) is GameObject bodyA)
                SendCollision(bodyA, p.B, p.Point, p.NormalOnA, p.VelocityB - p.VelocityA, contactPhases[i]);
            SendCollision(p.B.GameObject, p.A, p.Point, -p.NormalOnA, p.VelocityA - p.VelocityB, contactPhases[i]);
            if (BodyObjectOf(p.B) is GameObject bodyB)
                SendCollision(bodyB, p.A, p.Point, -p.NormalOnA, p.VelocityA - p.VelocityB, contactPhases[i]);
        }
    }

    // This step's pairs against the last step's: exits first, then enters and stays.
    private static void ComparePairs<T>(Dictionary<long, T> previous, Dictionary<long, T> current, List<T> events, List<Phase> phases, bool stayOnEnter)
    {
        events.Clear();
        phases.Clear();
        foreach (var entry in previous)
        {
            if (!current.ContainsKey(entry.Key))
            {
                events.Add(entry.Value);
                phases.Add(Phase.Exit);
            }
        }
        foreach (var entry in current)
        {
            bool entered = !previous.ContainsKey(entry.Key);
            if (entered || !stayOnEnter)
            {
                events.Add(entry.Value);
                phases.Add(entered ? Phase.Enter : Phase.Stay);
            }
        }
        if (!stayOnEnter)
            return;
        // Every enter of the step comes before the first stay.
        foreach (var entry in current)
        {
            events.Add(entry.Value);
            phases.Add(Phase.Stay);
        }
    }

    private static bool ListensForCollisions(Collider c) =>
        HasCallback(c.GameObject, LifecycleCallbacks.Collision) || (BodyObjectOf(c) is GameObject body && HasCallback(body, LifecycleCallbacks.Collision));

    private static bool HasCallback(GameObject go, LifecycleCallbacks flags)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if ((comps[i].TypeInfo.Callbacks & flags) != 0)
                return true;
        }
        return false;
    }

    /// <summary>A collider on a child of its body's object also reports to the body's object.</summary>
    private static GameObject? BodyObjectOf(Collider c)
    {
        GameObject? body = c.AttachedTo?.GameObject;
        return body is not null && body != c.GameObject ? body : null;
    }

    private void SendTrigger(GameObject target, Collider other, Phase phase)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
            return;
        LifecycleCallbacks flag = phase switch
        {
            Phase.Enter => LifecycleCallbacks.TriggerEnter,
            Phase.Stay => LifecycleCallbacks.TriggerStay,
            _ => LifecycleCallbacks.TriggerExit,
        };
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.IsDestroyed || !c.TypeInfo.Has(flag))
                continue;
            try
            {
                switch (phase)
                {
                    case Phase.Enter: c.OnTriggerEnter(other); break;
                    case Phase.Stay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                world.ReportException(ex, c, "OnTrigger" + phase);
            }
            if (target.IsDestroyed || !target.ActiveInHierarchy)
                return;
        }
    }

    private void SendCollision(GameObject target, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity, Phase phase)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
            return;
        LifecycleCallbacks flag = phase switch
        {
            Phase.Enter => LifecycleCallbacks.CollisionEnter,
            Phase.Stay => LifecycleCallbacks.CollisionStay,
            _ => LifecycleCallbacks.CollisionExit,
        };
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.IsDestroyed || !c.TypeInfo.Has(flag))
                continue;
            // One reused record: it is valid during the callback only.
            Collision collision = scratchCollision ??= new Collision(other, point, normal, relativeVelocity);
            collision.Collider = other;
            collision.Point = point;
            collision.Normal = normal;
            collision.RelativeVelocity = relativeVelocity;
            try
            {
                switch (phase)
                {
                    case Phase.Enter: c.OnCollisionEnter(collision); break;
                    case Phase.Stay: c.OnCollisionStay(collision); break;
                    default: c.OnCollisionExit(collision); break;
                }
            }
            catch (Exception ex)
            {
                world.ReportException(ex, c, "OnCollision" + phase);
            }
            if (target.IsDestroyed || !target.ActiveInHierarchy)
                return;
        }
    }
}
