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
        // The other side's shape when the pair was found: a rebuilt or removed shape ends the pair.
        public ColliderShape OtherShape;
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
    // This pass's overlaps trigger by trigger, in the order found, and the last pass's.
    private List<TriggerPair> triggerList = new(64);
    private List<TriggerPair> triggerListPrevious = new(64);
    private int triggerPass;
    private bool allTriggersDirty = true;
    // The colliders whose trigger flag was set when last synced, and when that list was made.
    private readonly List<Collider> triggerColliders = new(64);
    // The triggers this pass visits, in the order of that list; the others had no overlaps, did not move and
    // have nothing that moved near them, so they have none now either and are not looked at.
    private readonly List<Collider> triggersToVisit = new(64);
    // The triggers that ended the last pass with overlaps, and the tree's answer near what moved.
    private List<Collider> triggersWithPairs = new(64);
    private List<Collider> triggersWithPairsNext = new(64);
    private readonly List<IDynamicTreeProxy> nearMovers = new(64);
    private int triggersListedEpoch;
    private bool triggerFlagsChanged;
    // Colliders whose shapes moved, changed or appeared since the last trigger pass, and their bounds.
    private readonly List<Collider> movedColliders = new(256);
    private readonly List<JBoundingBox> moverBounds = new(256);
    private readonly List<Collider> moverColliders = new(256);
    private readonly List<TriggerPair> nearScratch = new(4);
    private JBoundingBox moverUnion;
    // Colliders with a component listening for collisions on their object or their body's object.
    private readonly List<Collider> collisionListeners = new(16);
    private int listenersEpoch;
    private readonly List<ContactPair> contactScratch = new(64);
    private readonly List<TriggerPair> triggerEvents = new(64);
    private readonly List<Phase> triggerPhases = new(64);
    private readonly List<ContactPair> contactEvents = new(2048);
    private readonly List<Phase> contactPhases = new(2048);
    private Collision? scratchCollision;

    private static long PairKey(int a, int b) => ((long)a << 32) | (uint)b;

    /// <summary>The collider's shape moved, changed or appeared: the next trigger pass looks at it again.</summary>
    internal void MarkMoved(Collider c)
    {
        if (c.Moved)
            return;
        c.Moved = true;
        movedColliders.Add(c);
    }

    internal void MarkMoved(List<Collider> list)
    {
        for (int i = 0; i < list.Count; i++)
            MarkMoved(list[i]);
    }

    /// <summary>
    /// Finds what every trigger overlaps, other triggers included. A trigger asks the tree only when it
    /// moved or changed, or when something that moved or changed comes near it; otherwise nothing about
    /// its overlaps can have changed, and it keeps the last pass's less the pairs whose other side went
    /// away. So a room of sleeping crates and zones costs next to nothing.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        (triggerPrevious, triggerCurrent) = (triggerCurrent, triggerPrevious);
        triggerCurrent.Clear();
        (triggerListPrevious, triggerList) = (triggerList, triggerListPrevious);
        triggerList.Clear();
        int previousPass = triggerPass++;
        GatherMovers();
        bool all = allTriggersDirty;
        allTriggersDirty = false;
        if (triggersListedEpoch != structureEpoch || triggerFlagsChanged)
            ListTriggers();
        List<Collider> visit = all ? triggerColliders : TriggersToVisit();
        (triggersWithPairs, triggersWithPairsNext) = (triggersWithPairsNext, triggersWithPairs);
        triggersWithPairs.Clear();
        for (int i = 0; i < visit.Count; i++)
        {
            Collider trigger = visit[i];
            trigger.ListedToVisit = false;
            TriggerVisits++;
            ColliderShape? shape = trigger.Shape;
            if (shape is null)
                continue;
            int start = triggerList.Count;
            // One not visited by the last pass had no overlaps there; one that was unknown to it (new, just
            // switched on, made a trigger) has moved since.
            if (all || trigger.Moved)
                QueryTrigger(trigger, shape);
            else if (MoverNear(trigger, shape.WorldBoundingBox))
            {
                if (!TryMoversOnly(trigger, shape, previousPass))
                    QueryTrigger(trigger, shape);
            }
            else if (trigger.PairPass == previousPass)
                KeepTrigger(trigger);
            trigger.PairStart = start;
            trigger.PairCount = triggerList.Count - start;
            trigger.PairPass = triggerPass;
            if (trigger.PairCount > 0)
                triggersWithPairs.Add(trigger);
        }
        for (int i = 0; i < movedColliders.Count; i++)
            movedColliders[i].Moved = false;
        movedColliders.Clear();
    }

    /// <summary>
    /// The triggers that may have other overlaps than at the last pass: those that had some, those that
    /// moved, and those the tree finds near what moved; in the order of the trigger list.
    /// </summary>
    private List<Collider> TriggersToVisit()
    {
        // Many movers are measured against one box round them all, which takes in most of the triggers
        // anyway: all are visited, without asking the tree.
        if (moverBounds.Count > FewMovers)
            return triggerColliders;
        triggersToVisit.Clear();
        for (int i = 0; i < triggersWithPairs.Count; i++)
            ListToVisit(triggersWithPairs[i]);
        for (int i = 0; i < movedColliders.Count; i++)
            ListToVisit(movedColliders[i]);
        if (moverBounds.Count > 0)
        {
            nearMovers.Clear();
            for (int i = 0; i < moverBounds.Count; i++)
                Sim.DynamicTree.Query(nearMovers, moverBounds[i]);
            for (int i = 0; i < nearMovers.Count; i++)
            {
                if (nearMovers[i] is ColliderShape near && near.Owner.Shape == near)
                    ListToVisit(near.Owner);
            }
            nearMovers.Clear();
        }
        if (triggersToVisit.Count >= triggerColliders.Count / 4)
        {
            // Many of them: the trigger list itself, passing over those not listed.
            triggersToVisit.Clear();
            for (int i = 0; i < triggerColliders.Count; i++)
            {
                if (triggerColliders[i].ListedToVisit)
                    triggersToVisit.Add(triggerColliders[i]);
            }
            return triggersToVisit;
        }
        for (int i = 1; i < triggersToVisit.Count; i++)
        {
            Collider x = triggersToVisit[i];
            int j = i - 1;
            while (j >= 0 && triggersToVisit[j].TriggerIndex > x.TriggerIndex)
            {
                triggersToVisit[j + 1] = triggersToVisit[j];
                j--;
            }
            triggersToVisit[j + 1] = x;
        }
        return triggersToVisit;
    }

    private void ListToVisit(Collider c)
    {
        if (c.ListedToVisit || c.TriggerIndex < 0 || c.TriggerIndex >= triggerColliders.Count || triggerColliders[c.TriggerIndex] != c)
            return;
        c.ListedToVisit = true;
        triggersToVisit.Add(c);
    }

    /// <summary>
    /// The colliders that are triggers, in the order of the collider list, so the pass visits those
    /// alone and finds their overlaps in the same order as a walk over every collider would. Made again
    /// when colliders come or go or a trigger flag changes; the flags are as the last sync saw them, and
    /// a collider with a shape was synced in this step, so that is its flag now.
    /// </summary>
    private void ListTriggers()
    {
        triggersListedEpoch = structureEpoch;
        triggerFlagsChanged = false;
        for (int i = 0; i < triggerColliders.Count; i++)
            triggerColliders[i].TriggerIndex = -1;
        triggerColliders.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].SeenTrigger)
            {
                colliders[i].TriggerIndex = triggerColliders.Count;
                triggerColliders.Add(colliders[i]);
            }
        }
    }

    private void QueryTrigger(Collider trigger, ColliderShape shape)
    {
        triggerCandidates.Clear();
        JBoundingBox box = shape.WorldBoundingBox;
        Sim.DynamicTree.Query(triggerCandidates, box);
        for (int k = 0; k < triggerCandidates.Count; k++)
        {
            if (triggerCandidates[k] is ColliderShape otherShape && Overlaps(trigger, shape, otherShape))
                AddTriggerPair(new TriggerPair { Trigger = trigger, Other = otherShape.Owner, OtherShape = otherShape });
        }
    }

    private bool Overlaps(Collider trigger, ColliderShape shape, ColliderShape otherShape)
    {
        Collider other = otherShape.Owner;
        if (other == trigger || other.Shape != otherShape || otherShape.RigidBody == shape.RigidBody)
            return false;
        // Level geometry never sets off level geometry: one side must be able to move on its own.
        if ((trigger.IsLevelGeometry && other.IsLevelGeometry) || !LayersCollide(trigger, other))
            return false;
        // Both sides of a pair of triggers come through the query: the one with the lower id keeps it.
        if (other.IsTriggerShape && other.Id < trigger.Id)
            return false;
        return ShapesOverlap(shape, otherShape);
    }

    /// <summary>
    /// A trigger that did not move, with something that moved near it: what it overlapped and did not move
    /// still overlaps, so only the movers are tested. That stands in for asking the tree when it leaves the
    /// trigger one overlap at most, where the order cannot differ from the tree's; with more, the tree decides
    /// the order as before.
    /// </summary>
    private bool TryMoversOnly(Collider trigger, ColliderShape shape, int previousPass)
    {
        if (moverBounds.Count > FewMovers)
            return false;
        nearScratch.Clear();
        if (trigger.PairPass == previousPass)
        {
            int end = trigger.PairStart + trigger.PairCount;
            for (int k = trigger.PairStart; k < end; k++)
            {
                TriggerPair pair = triggerListPrevious[k];
                if (!pair.Other.Moved && pair.Other.Shape == pair.OtherShape)
                    nearScratch.Add(pair);
            }
        }
        JBoundingBox box = shape.WorldBoundingBox;
        for (int i = 0; i < moverBounds.Count && nearScratch.Count <= 1; i++)
        {
            if (JBoundingBox.Disjoint(moverBounds[i], box) || moverColliders[i].Shape is not { } moverShape)
                continue;
            if (Overlaps(trigger, shape, moverShape))
                nearScratch.Add(new TriggerPair { Trigger = trigger, Other = moverColliders[i], OtherShape = moverShape });
        }
        if (nearScratch.Count > 1)
            return false;
        for (int i = 0; i < nearScratch.Count; i++)
            AddTriggerPair(nearScratch[i]);
        return true;
    }

    /// <summary>Neither the trigger nor anything near it moved: its last overlaps stand, less those that left.</summary>
    private void KeepTrigger(Collider trigger)
    {
        int end = trigger.PairStart + trigger.PairCount;
        for (int k = trigger.PairStart; k < end; k++)
        {
            TriggerPair pair = triggerListPrevious[k];
            // A side that moved away from the trigger's bounds (or it would have been asked) no longer touches;
            // one disabled, removed or rebuilt has another shape or none.
            if (pair.Other.Moved || pair.Other.Shape != pair.OtherShape)
                continue;
            AddTriggerPair(pair);
        }
    }

    private void AddTriggerPair(TriggerPair pair)
    {
        long key = PairKey(pair.Trigger.Id, pair.Other.Id);
        if (triggerCurrent.TryAdd(key, pair))
            triggerList.Add(pair);
    }

    private const int FewMovers = 32;

    /// <summary>The bounds of everything that moved: each one when there are few, else one box around them all.</summary>
    private void GatherMovers()
    {
        moverBounds.Clear();
        moverColliders.Clear();
        bool first = true;
        for (int i = 0; i < movedColliders.Count; i++)
        {
            ColliderShape? shape = movedColliders[i].Shape;
            if (shape is null)
                continue;
            JBoundingBox box = shape.WorldBoundingBox;
            moverBounds.Add(box);
            moverColliders.Add(movedColliders[i]);
            if (first)
                moverUnion = box;
            else
                JBoundingBox.CreateMerged(moverUnion, box, out moverUnion);
            first = false;
        }
    }

    private bool MoverNear(Collider trigger, in JBoundingBox box)
    {
        if (moverBounds.Count == 0)
            return false;
        if (moverBounds.Count > FewMovers)
            return !JBoundingBox.Disjoint(moverUnion, box);
        for (int i = 0; i < moverBounds.Count; i++)
        {
            if (!JBoundingBox.Disjoint(moverBounds[i], box))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Collects one contact per touching pair of colliders, visiting only the contacts of colliders that
    /// someone listens to, in a fixed order (by the two colliders' ids) whatever order the solver keeps them in.
    /// </summary>
    private void FindContacts()
    {
        (contactPrevious, contactCurrent) = (contactCurrent, contactPrevious);
        contactCurrent.Clear();
        if (listenersEpoch != structureEpoch)
            FindListeners();
        contactScratch.Clear();
        for (int i = 0; i < collisionListeners.Count; i++)
        {
            Collider listener = collisionListeners[i];
            if (listener.Shape is not { } own || listener.Body is not { } body)
                continue;
            foreach (Arbiter arbiter in body.Contacts)
                CollectContact(ref arbiter.Handle.Data, own.ShapeId);
        }
        contactScratch.Sort(ContactOrder);
        for (int i = 0; i < contactScratch.Count; i++)
        {
            ContactPair pair = contactScratch[i];
            contactCurrent.TryAdd(ContactKey(pair), pair);
        }
    }

    private void FindListeners()
    {
        listenersEpoch = structureEpoch;
        collisionListeners.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (HasCallback(c.GameObject, LifecycleCallbacks.Collision)
                || (c.ResolvedBody is { } rb && rb.GameObject != c.GameObject && HasCallback(rb.GameObject, LifecycleCallbacks.Collision)))
                collisionListeners.Add(c);
        }
    }

    private void CollectContact(ref ContactData cd, ulong listenerShape)
    {
        if ((cd.UsageMask & ContactData.MaskContactAll) == 0)
            return;
        // The body's other shapes have contacts of their own; their colliders collect those.
        if (cd.Key.Key1 != listenerShape && cd.Key.Key2 != listenerShape)
            return;
        if (!shapesById.TryGetValue(cd.Key.Key1, out ColliderShape? s1) || !shapesById.TryGetValue(cd.Key.Key2, out ColliderShape? s2))
            return;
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
        contactScratch.Add(pair);
    }

    // Contacts by the lower collider id of the pair, then the higher. A cached delegate: sorting with an
    // IComparer makes a new one on every call.
    private static readonly Comparison<ContactPair> ContactOrder = static (x, y) => ContactKey(x).CompareTo(ContactKey(y));

    private static long ContactKey(in ContactPair p) => p.A.Id < p.B.Id ? PairKey(p.A.Id, p.B.Id) : PairKey(p.B.Id, p.A.Id);

    private void DispatchTriggers()
    {
        // A trigger's stay also comes on the step it was entered.
        ComparePairs(triggerPrevious, triggerCurrent, triggerEvents, triggerPhases, stayOnEnter: true);
        for (int i = 0; i < triggerEvents.Count; i++)
        {
            TriggerPair p = triggerEvents[i];
            // A side with no component to tell is passed over, as long as no component came or went since
            // that was worked out (a callback may add one).
            bool known = world.HierarchyVersion == seenHierarchyVersion;
            if (!known || p.Trigger.TriggerListeners)
            {
                SendTrigger(p.Trigger.GameObject, p.Other, triggerPhases[i]);
                if (BodyObjectOf(p.Trigger) is GameObject triggerBody)
                    SendTrigger(triggerBody, p.Other, triggerPhases[i]);
            }
            if (!known || p.Other.TriggerListeners)
            {
                SendTrigger(p.Other.GameObject, p.Trigger, triggerPhases[i]);
                if (BodyObjectOf(p.Other) is GameObject otherBody)
                    SendTrigger(otherBody, p.Trigger, triggerPhases[i]);
            }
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
