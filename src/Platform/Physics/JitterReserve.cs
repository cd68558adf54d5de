// Jitter's world keeps its pools and tables (islands, arbiters, the tree's free nodes, the step's
// sorted lists, a body's contact and joint sets) at the most they ever held, and each growth past
// that allocates in the step, the body removal or the contact that reaches it: the herd's steady
// frames paid for a corpse leaving (an island split taking a fresh island, hundreds of bytes to
// kilobytes) and for ragdoll contacts coming and going. None of this is reachable through the
// library's API, so it is sized here ahead by reflection over the pinned 2.13 build when a world
// takes its first terrain (a hunt is coming): every standard collection the world and its tree
// hold gets headroom, the island and arbiter pools are filled; at the scene's first step, room
// beyond what it put in; and a new body gets room for its contacts when it is made.
// A field that is not where 2.13 keeps it is skipped (the world still works; only the bytes come
// back, and CorpseAllocationTests fails).
using System.Collections;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace TalonRidge.Platform.Physics;

internal static class JitterReserve
{
    const BindingFlags Fields = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    /// <summary>How much a world is sized ahead for: the bodies, contacts and joints of a hunt's corpses at once, with room.</summary>
    internal readonly record struct Room(int Entries, int Islands, int IslandBodies, int Arbiters);

    /// <summary>Enough for some twenty corpses of fifteen bones lying at once.</summary>
    internal static readonly Room Hunt = new(Entries: 2048, Islands: 512, IslandBodies: 32, Arbiters: 2048);

    static readonly FieldInfo? islandPool = typeof(World).GetField("islandPool", Fields);
    static readonly FieldInfo? arbiterPool = typeof(World).GetField("arbiterPool", Fields);
    static readonly FieldInfo? islandBodies = typeof(Island).GetField("InternalBodies", Fields);
    static readonly FieldInfo? treeNodes = typeof(DynamicTree).GetField("nodes", Fields);
    static readonly FieldInfo? bodyContacts = typeof(RigidBody).GetField("InternalContacts", Fields);
    static readonly FieldInfo? bodyConnections = typeof(RigidBody).GetField("InternalConnections", Fields);

    /// <summary>Sizes the world's pools and tables ahead; returns the number of tables and pools it reached.</summary>
    public static int Reserve(World world, Room room)
    {
        int reached = 0;
        reached += GrowFields(world, room.Entries);
        reached += GrowFields(world.DynamicTree, room.Entries);
        if (ReserveTree(world.DynamicTree, room)) reached++;
        if (islandPool?.GetValue(world) is Stack<Island> islands && islandBodies != null)
        {
            islands.EnsureCapacity(islands.Count + room.Islands);
            for (int i = 0; i < room.Islands; i++)
            {
                var island = new Island();
                (islandBodies.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(room.IslandBodies);
                islands.Push(island);
            }
            reached++;
        }
        if (arbiterPool?.GetValue(world) is Stack<Arbiter> arbiters)
        {
            arbiters.EnsureCapacity(arbiters.Count + room.Arbiters);
            for (int i = 0; i < room.Arbiters; i++) arbiters.Push(new Arbiter());
            reached++;
        }
        RehearseSplit(world, room.IslandBodies);
        return reached;
    }

    /// <summary>Room beyond what a built scene holds (its bodies, islands, proxies and tree nodes), for the corpses and terrain triangles of the hunt.</summary>
    public static void ReserveBeyond(World world, Room room)
    {
        GrowFields(world, world.RigidBodies.Count + room.Entries);
        GrowFields(world.DynamicTree, world.DynamicTree.Proxies.Count + room.Entries);
        ReserveTree(world.DynamicTree, room);
    }

    static bool ReserveTree(DynamicTree tree, Room room)
    {
        if (treeNodes?.GetValue(tree) is not Array nodes) return false;
        int want = tree.Nodes.Length + 2 * room.Entries;
        if (nodes.Length >= want) return false;
        treeNodes.SetValue(tree, Resized(nodes, want));
        return true;
    }

    // Splitting an island searches it with queues and lists kept per thread, grown on first use:
    // one split of a chain as long as a corpse's island on this (the simulating) thread grows them here.
    static void RehearseSplit(World world, int length)
    {
        var chain = new RigidBody[2 * length];
        for (int i = 0; i < chain.Length; i++) chain[i] = world.CreateRigidBody();
        var links = new Jitter2.Dynamics.Constraints.BallSocket[chain.Length - 1];
        for (int i = 1; i < chain.Length; i++)
        {
            links[i - 1] = world.CreateConstraint<Jitter2.Dynamics.Constraints.BallSocket>(chain[i - 1], chain[i]);
            links[i - 1].Initialize(System.Numerics.Vector3.Zero);
        }
        world.Remove(links[length - 1]); // the middle: both halves searched in full
        for (int i = 0; i < chain.Length; i++) world.Remove(chain[i]);
    }

    /// <summary>Room on a new body for the contacts it will gather (a bone lying on terrain triangles and other corpses).</summary>
    public static void ReserveContacts(RigidBody body, int contacts)
    {
        (bodyContacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(contacts);
        (bodyConnections?.GetValue(body) as List<RigidBody>)?.EnsureCapacity(2 * contacts);
    }

    // Every collection among the object's fields, and those inside the library's own containers
    // (a sharded dictionary's shards, a bag's or partitioned set's backing array).
    static int GrowFields(object owner, int entries)
    {
        int reached = 0;
        foreach (var f in owner.GetType().GetFields(Fields))
        {
            if (f.IsStatic || f.IsLiteral) continue;
            reached += Grow(f.GetValue(owner), entries);
        }
        return reached;
    }

    static int Grow(object? value, int entries)
    {
        switch (value)
        {
            case null or string or Delegate: return 0;
            case Array { Rank: 1 } a when IsCollection(a.GetType().GetElementType()!):
                int n = 0;
                foreach (var e in a) n += Grow(e, Math.Max(16, entries / Math.Max(1, a.Length) * 2));
                return n;
        }
        var t = value.GetType();
        if (!t.IsGenericType) return 0;
        var def = t.GetGenericTypeDefinition();
        if (def == typeof(ThreadLocal<>))
            return Grow(t.GetProperty("Value")!.GetValue(value), entries);
        if (t.Namespace == "System.Collections.Generic" && value is IEnumerable
            && t.GetMethod("EnsureCapacity", new[] { typeof(int) }) is { } ensure)
        {
            ensure.Invoke(value, new object[] { entries });
            return 1;
        }
        if (t.Namespace == "Jitter2.DataStructures")
        {
            // PartitionedSet and SlimBag grow one backing array by doubling; ShardedDictionary holds dictionaries.
            bool backed = def.Name is "PartitionedSet`1" or "SlimBag`1";
            int n = 0;
            foreach (var f in t.GetFields(Fields))
            {
                if (f.IsStatic) continue;
                var v = f.GetValue(value);
                if (backed && v is Array arr && arr.Rank == 1 && !IsCollection(arr.GetType().GetElementType()!))
                {
                    if (arr.Length < entries) { f.SetValue(value, Resized(arr, entries)); n++; }
                }
                else n += Grow(v, entries);
            }
            return n;
        }
        return 0;
    }

    static bool IsCollection(Type t) =>
        t.IsGenericType && (t.Namespace == "System.Collections.Generic" || t.Namespace == "Jitter2.DataStructures");

    static Array Resized(Array a, int length)
    {
        var b = Array.CreateInstance(a.GetType().GetElementType()!, length);
        Array.Copy(a, b, a.Length);
        return b;
    }
}
