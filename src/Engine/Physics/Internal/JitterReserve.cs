using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Sizes, ahead of play, the tables Jitter grows on first use: a body's set of contacts (grown at its first contact
/// ever, as each ground box of a streaming city is when a walker first steps onto it), the world's table of contact
/// pairs (split into shards, each grown when its first pair arrives) and the broad phase's list of free tree nodes
/// (grown when more shapes than ever before leave at once, as when sectors go to sleep). Jitter offers no setting for
/// these, so their fields are reached by name; should a later Jitter rename one, that size is simply left to Jitter.
/// </summary>
internal static class JitterReserve
{
    /// <summary>Room for this many contacts in a new body's set: one ground box under a walker, a wall beside it.</summary>
    internal const int ContactsPerBody = 16;

    /// <summary>Room for this many live pairs in each shard of a new world's pair table.</summary>
    internal const int PairsPerShard = 8;

    /// <summary>Room for this many shapes in a spare body's list: a vehicle's damage box, sensor, water sensor and parked box, and more.</summary>
    internal const int ShapesPerBody = 8;

    private static bool contactsMissing, freeNodesMissing, shapesMissing;
    private static readonly FieldInfo? pairTableField = typeof(World).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactSet(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    private static extern ref List<RigidBodyShape> ShapeList(RigidBody body);

    /// <summary>Room in a body's list of shapes, grown at its first shape otherwise (a spare body made ahead of play).</summary>
    internal static void Shapes(RigidBody body)
    {
        if (shapesMissing) return;
        try
        {
            ShapeList(body)?.EnsureCapacity(ShapesPerBody);
        }
        catch (MissingFieldException)
        {
            shapesMissing = true;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    private static extern ref Stack<int> FreeNodes(DynamicTree tree);

    internal static void Contacts(RigidBody body)
    {
        if (contactsMissing) return;
        try
        {
            ContactSet(body)?.EnsureCapacity(ContactsPerBody);
        }
        catch (MissingFieldException)
        {
            contactsMissing = true;
        }
    }

    /// <summary>Room in the tree's free list for <paramref name="shapes"/> shapes leaving at once: each frees its leaf and the node above it.</summary>
    internal static void TreeFreeNodes(DynamicTree tree, int shapes)
    {
        if (freeNodesMissing) return;
        try
        {
            FreeNodes(tree)?.EnsureCapacity(2 * shapes);
        }
        catch (MissingFieldException)
        {
            freeNodesMissing = true;
        }
    }

    // The world's lists for bodies under continuous detection and for their sweeps, each step's sweep queries, contacts
    // and pairs: grown when more such bodies than ever before are awake, as when parked cars fill a street whose sectors
    // wake. Their item types are Jitter's own, some private, so each list is sized through its own EnsureCapacity.
    private static readonly string[] ccdLists = { "ccdBodies", "ccdBodySet", "ccdShapes", "ccdQueries", "ccdContacts", "ccdPairs" };
    private static readonly Dictionary<string, (FieldInfo Field, MethodInfo Grow)?> worldLists = new();

    /// <summary>Room in the world's continuous-detection lists for that many such bodies awake at once.</summary>
    internal static void ContinuousBodies(World world, int bodies)
    {
        foreach (var name in ccdLists) Grow(world, name, name is "ccdShapes" or "ccdQueries" or "ccdContacts" or "ccdPairs" ? bodies * ShapesPerBody : bodies);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPool(World world);

    private static bool arbitersMissing;

    /// <summary>Spare pair records in the world's own pool, so the first touches of bodies placed during play take one.</summary>
    internal static void Arbiters(World world, int count)
    {
        if (arbitersMissing) return;
        try
        {
            var pool = ArbiterPool(world);
            pool.EnsureCapacity(count);
            while (pool.Count < count) pool.Push(new Arbiter());
        }
        catch (MissingFieldException)
        {
            arbitersMissing = true;
        }
    }

    /// <summary>
    /// Room in the broad phase's list of shapes that moved in a step and in its scratch list, for that many shapes at
    /// once: every shape placed when a street's sectors wake and its parked cars are put down moves in that step.
    /// </summary>
    internal static void TreeMoved(DynamicTree tree, int shapes)
    {
        Grow(tree, "movedProxies", shapes);
        Grow(tree, "tempList", shapes);
    }

    private static void Grow(object owner, string name, int capacity)
    {
        var key = owner.GetType().Name + "." + name;
        if (!worldLists.TryGetValue(key, out var list))
        {
            var field = owner.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic);
            var grow = field?.FieldType.GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { typeof(int) });
            worldLists[key] = list = field is not null && grow is not null ? (field, grow) : null;
        }
        if (list is not { } l || l.Field.GetValue(owner) is not { } value) return;
        l.Grow.Invoke(value, new object[] { capacity });
    }

    /// <summary>Sizes every shard of the world's pair table; read once per world, when it is made.</summary>
    internal static void PairTable(World world)
    {
        var table = pairTableField?.GetValue(world);
        var shardsField = table?.GetType().GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic);
        if (shardsField?.GetValue(table) is not Dictionary<ArbiterKey, Arbiter>[] shards) return;
        foreach (var shard in shards) shard?.EnsureCapacity(PairsPerShard);
    }
}
