using System.Reflection;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Varkel.Engine.Physics;

/// <summary>
/// Jitter2 grows a few of its own working stores on first use, in the middle of play: the per-thread
/// queues of the solver on a world's first contacts, and, when many islands fall asleep in one step (the
/// level geometry, about a second after a stage starts), the list of islands to put to sleep and the list
/// of moved shapes; the stores where ended contacts and merged islands wait to be reused, when the first
/// of them ends; the tree's list of free nodes, when more shapes than ever leave it at once; and, on a
/// world's first contacts, the contacts themselves and each body's set of them. Those are made here
/// instead, when the world is made and when the number of colliders grows, so a stage's
/// ordinary frames allocate nothing. The stores are reached by name; a Jitter2 that renames them is
/// simply not warmed (the allocation tests say so).
/// </summary>
public sealed partial class PhysicsWorld
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    private static readonly FieldInfo?[] solverQueues =
    {
        typeof(JWorld).GetField("deferredContacts", Private),
        typeof(JWorld).GetField("deferredConstraints", Private),
        typeof(JWorld).GetField("deferredSmallConstraints", Private),
    };

    private static readonly FieldInfo? islandsToSleepField = typeof(JWorld).GetField("inactivateIslands", Private);
    private static readonly FieldInfo? movedProxiesField = typeof(DynamicTree).GetField("movedProxies", Private);
    private static readonly MethodInfo? movedProxiesReserve =
        movedProxiesField?.FieldType.GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)]);

    // Jitter2 keeps ended contacts and merged islands for reuse; the first one kept grows the store.
    private static readonly FieldInfo?[] reuseStores =
    {
        typeof(JWorld).GetField("arbiterPool", Private),
        typeof(JWorld).GetField("islandPool", Private),
        typeof(JWorld).GetField("dispatchArbiters", Private),
        typeof(JWorld).GetField("retiredArbiters", Private),
    };

    private static readonly FieldInfo? arbiterPoolField = typeof(JWorld).GetField("arbiterPool", Private);
    // Each body's set of contacts is made empty and grows with its first contact.
    private static readonly FieldInfo? bodyContactsField =
        typeof(RigidBody).GetField("InternalContacts", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);

    // Contacts a body keeps room for from the start: a crate on the floor against a wall, or two.
    private const int ContactsPerBody = 4;

    // The tree's list of nodes freed by removed shapes (two for each: the leaf and its parent).
    private static readonly FieldInfo? freeNodesField = typeof(DynamicTree).GetField("freeNodes", Private);

    // Where Jitter2 finds a contact by its pair of shapes: a few dictionaries (shards), each made empty.
    private static readonly FieldInfo? arbiterTableField = typeof(JWorld).GetField("arbiters", Private);

    private Stack<(Island, bool)>? islandsToSleep;
    private object? movedProxies;
    private readonly List<(object Store, MethodInfo Reserve)> reuse = new(4);
    private (object Store, MethodInfo Reserve)? freeNodesStore;
    private readonly List<(object Shard, MethodInfo Reserve)> arbiterShards = new(8);
    private Stack<Arbiter>? arbiterPool;
    private int arbitersMade;
    private int reservedFor;

    /// <summary>The solver's per-thread queues for this thread (the one that steps the world).</summary>
    private void WarmUpSimulation()
    {
        foreach (FieldInfo? field in solverQueues)
        {
            if (field?.GetValue(Sim) is ThreadLocal<Queue<int>> queues)
                _ = queues.Value;
        }
        foreach (FieldInfo? field in reuseStores)
        {
            object? store = field?.GetValue(Sim);
            MethodInfo? reserve = store?.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public, [typeof(int)]);
            if (store is not null && reserve is not null)
                reuse.Add((store, reserve));
        }
        object? freeNodes = freeNodesField?.GetValue(Sim.DynamicTree);
        MethodInfo? reserveNodes = freeNodes?.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public, [typeof(int)]);
        if (freeNodes is not null && reserveNodes is not null)
            freeNodesStore = (freeNodes, reserveNodes);
        islandsToSleep = islandsToSleepField?.GetValue(Sim) as Stack<(Island, bool)>;
        arbiterPool = arbiterPoolField?.GetValue(Sim) as Stack<Arbiter>;
        object? table = arbiterTableField?.GetValue(Sim);
        if (table is not null)
        {
            foreach (FieldInfo field in table.GetType().GetFields(Private | BindingFlags.Public))
            {
                if (field.GetValue(table) is not Array shards)
                    continue;
                foreach (object? shard in shards)
                {
                    MethodInfo? reserve = shard?.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public, [typeof(int)]);
                    if (shard is not null && reserve is not null)
                        arbiterShards.Add((shard, reserve));
                }
            }
        }
        movedProxies = movedProxiesField?.GetValue(Sim.DynamicTree);
    }

    /// <summary>
    /// Room for every collider to sleep or move in one step. Called as colliders and bodies are registered
    /// (a stage registers its own while it loads); it works only when they outgrew the last reserve, and
    /// then reserves twice as many, so a level that adds a few objects now and then does not grow the
    /// stores each time.
    /// </summary>
    private void ReserveForColliders() => ReserveForColliders(colliders.Count + rigidbodies.Count);

    private void ReserveForColliders(int needed)
    {
        if (needed <= reservedFor)
            return;
        reservedFor = Math.Max(needed, reservedFor * 2);
        // A zone or a query may find every shape in the tree at once.
        triggerCandidates.EnsureCapacity(reservedFor);
        queryCandidates.EnsureCapacity(reservedFor);
        nearMovers.EnsureCapacity(reservedFor);
        islandsToSleep?.EnsureCapacity(reservedFor);
        if (movedProxies is not null)
            movedProxiesReserve?.Invoke(movedProxies, [reservedFor]);
        for (int i = 0; i < reuse.Count; i++)
            reuse[i].Reserve.Invoke(reuse[i].Store, [reservedFor]);
        if (freeNodesStore is { } nodes)
            nodes.Reserve.Invoke(nodes.Store, [2 * reservedFor]);
        // The contacts themselves, and room for them in the table: Jitter2 makes one when its pool is
        // empty. A quarter of the colliders touching at once is more than any stage has.
        for (int i = 0; i < arbiterShards.Count; i++)
            arbiterShards[i].Reserve.Invoke(arbiterShards[i].Shard, [reservedFor / (4 * arbiterShards.Count) + 4]);
        if (arbiterPool is not null)
        {
            for (; arbitersMade < reservedFor / 4 + 4; arbitersMade++)
                arbiterPool.Push(new Arbiter());
        }
    }

    /// <summary>Room in a new body's set of contacts, so its first contacts build nothing.</summary>
    private static void ReserveContacts(RigidBody body)
    {
        if (bodyContactsField?.GetValue(body) is HashSet<Arbiter> contacts)
            contacts.EnsureCapacity(ContactsPerBody);
    }
}
