using System.Collections;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace CatapultKeep.Platform;

/// <summary>
/// Room made ahead in Jitter's own collections, which Jitter 2.13 sizes for a small world and
/// grows as a battle reaches new highs: the swept-contact body set and lists as arrows come and
/// go, the island and arbiter pools and lookups, the solver's sorted step lists, the tree's nodes
/// and moved-shape bag. Jitter has no public setting for them, so they are reached by their
/// private names (bound to 2.13, as <see cref="JitterInternals"/> is; a renamed field fails the
/// physics tests at the first reserve). Runs at a level's load, never in a frame, so reflection
/// is fine here. Only capacities change, plus swept queries made ahead and left unused (Jitter
/// makes one per swept shape as their count reaches a new high; an unused one holds no shape,
/// as one cleared after a pass does); hash sets and dictionaries keep their entries in place
/// when they grow, so no enumeration order changes.
/// </summary>
internal static class JitterRoom
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
    private const BindingFlags Any = Private | BindingFlags.Public;

    /// <summary>Contacts and touching bodies a body keeps room for (a unit in a crowd, the ground, a hit).</summary>
    public const int ContactsPerBody = 8;

    /// <summary>Joints a body keeps room for (a ragdoll's limb is joined to one or two others, a pelvis to more).</summary>
    public const int JointsPerBody = 4;

    /// <summary>Room for <paramref name="bodies"/> and <paramref name="shapes"/> in all, and <paramref name="contacts"/> more contacts.</summary>
    public static void Reserve(World world, int bodies, int shapes, int contacts)
    {
        // Swept contacts: every body with CCD on (arrows, stones) and its shapes.
        Ensure(world, "ccdBodies", bodies);
        Ensure(world, "ccdBodySet", bodies);
        Ensure(world, "ccdShapes", shapes);
        Ensure(world, "ccdContacts", contacts);
        Ensure(world, "ccdPairs", contacts);
        MakeSweptQueries(world, bodies);

        // Islands and the deterministic solver's lists.
        Ensure(world, "handleToIsland", bodies);
        Ensure(world, "islandRanges", bodies);
        Ensure(world, "islandPool", bodies);
        Ensure(world, "inactivateIslands", bodies);
        Ensure(world, "sortedContacts", contacts);
        Ensure(world, "sortedSmallConstraints", bodies * JointsPerBody);
        Ensure(world, "sortedConstraints", bodies * JointsPerBody);
        Ensure(world, "dispatchArbiters", contacts);
        Ensure(world, "retiredArbiters", contacts);
        Ensure(world, "deferredArbiters", contacts);
        Ensure(world, "brokenArbiters", contacts);
        Ensure(world, "arbiterPool", contacts);
        EnsureSets(world, bodies);
        EnsureArbiterShards(world, contacts);
        FillPools(world, bodies, contacts);
        EnsureIslandSearch(bodies);
        EnsureBodyContacts(world, bodies);

        // Read the first time a swept query meets a kinematic entry; made here, not in a step.
        _ = JitterInternals.QueryShape;

        // The tree: a node per shape and as many inner nodes.
        var tree = world.DynamicTree;
        EnsurePartitionedSet(Field(tree, "proxies"), shapes);
        Ensure(tree, "movedProxies", shapes);
        Ensure(tree, "freeNodes", shapes);
        Ensure(tree, "tempList", shapes);
        EnsureArrayField(tree, "nodes", 2 * shapes);
    }

    private static void EnsureSets(World world, int bodies)
    {
        EnsurePartitionedSet(Field(world, "islands"), bodies);
        EnsurePartitionedSet(Field(world, "bodies"), bodies);
    }

    private static void EnsureArbiterShards(World world, int contacts)
    {
        var shards = (Array)Field(Field(world, "arbiters"), "dictionaries");
        // Pairs spread over the shards by hash; each gets twice its share, so an uneven spread stays inside.
        int each = (2 * contacts / Math.Max(1, shards.Length)) + 16;
        foreach (var shard in shards)
        {
            int count = ((ICollection)shard!).Count;
            Call(shard, count + each);
        }
    }

    /// <summary>
    /// Jitter makes an arbiter for a new contact and an island for a split when its pools are
    /// empty, and keeps them pooled after: made here, they come from the pools from the start.
    /// Which pooled object a contact or an island gets changes nothing (they are set up afresh
    /// and nothing orders them by identity).
    /// </summary>
    private static void FillPools(World world, int bodies, int contacts)
    {
        var arbiters = (Stack<Arbiter>)Field(world, "arbiterPool");
        while (arbiters.Count < contacts)
        {
            arbiters.Push(new Arbiter());
        }

        var islands = (Stack<Island>)Field(world, "islandPool");
        while (islands.Count < bodies)
        {
            islands.Push(new Island());
        }
    }

    /// <summary>The island split's search queues and visited lists (one set per thread; the game steps on this one).</summary>
    private static void EnsureIslandSearch(int bodies)
    {
        var helper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper", throwOnError: true)!;
        foreach (var name in (string[])["LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight"])
        {
            var property = helper.GetProperty(name, BindingFlags.Static | BindingFlags.NonPublic)
                ?? throw new MissingMemberException(helper.Name, name);
            Call(property.GetValue(null)!, bodies);
        }
    }

    /// <summary>
    /// Each body's contact set, list of touching bodies and joint set start empty and grow with
    /// every new neighbour. A static body (the ground above all) may meet every body of the
    /// world, <paramref name="bodies"/> of them.
    /// </summary>
    private static void EnsureBodyContacts(World world, int bodies)
    {
        foreach (var body in world.RigidBodies)
        {
            int contacts = body.MotionType == MotionType.Static ? bodies : ContactsPerBody;
            JitterInternals.ReserveContacts(body, contacts, JointsPerBody);
        }
    }

    private static void MakeSweptQueries(World world, int wanted)
    {
        var queries = JitterInternals.CcdQueries(world);
        if (queries.Count >= wanted)
        {
            return;
        }

        var type = typeof(World).Assembly.GetType("Jitter2.World+CcdQuery", throwOnError: true)!;
        var list = Field(world, "ccdQueries");
        Call(list, wanted);
        while (queries.Count < wanted)
        {
            var query = Activator.CreateInstance(type, Any, binder: null, [world], culture: null)!;
            Call(Field(query, "Hits"), 4);
            queries.Add(query);
        }
    }

    /// <summary>A collection's own EnsureCapacity (List, HashSet, Dictionary, Stack, Jitter's SlimBag) to at least <paramref name="capacity"/> entries.</summary>
    private static void Ensure(object owner, string field, int capacity)
    {
        var collection = Field(owner, field);
        int count = collection is ICollection c ? c.Count : 0;
        Call(collection, Math.Max(capacity, count));
    }

    private static void Call(object collection, int capacity)
    {
        var method = collection.GetType().GetMethod("EnsureCapacity", Any, [typeof(int)])
            ?? throw new MissingMethodException(collection.GetType().Name, "EnsureCapacity");
        method.Invoke(collection, [capacity]);
    }

    /// <summary>Jitter's partitioned sets double their array when full; a bigger array at the load does that once, ahead.</summary>
    private static void EnsurePartitionedSet(object set, int capacity) => EnsureArrayField(set, "elements", capacity);

    private static void EnsureArrayField(object owner, string name, int capacity)
    {
        var field = FindField(owner.GetType(), name);
        var array = (Array)field.GetValue(owner)!;
        if (array.Length >= capacity)
        {
            return;
        }

        var bigger = Array.CreateInstance(array.GetType().GetElementType()!, capacity);
        Array.Copy(array, bigger, array.Length);
        field.SetValue(owner, bigger);
    }

    private static object Field(object owner, string name) =>
        FindField(owner.GetType(), name).GetValue(owner) ?? throw new MissingFieldException(owner.GetType().Name, name);

    private static FieldInfo FindField(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.GetField(name, Any) is { } field)
            {
                return field;
            }
        }

        throw new MissingFieldException(type.Name, name);
    }
}
