using System.Collections;
using System.Reflection;
using Jitter2;

namespace Engine;

/// <summary>
/// Gives Jitter2's own managed tables (the sweep's lists, the pools' stacks, the island and contact orderings, the
/// contact table's parts) room for a race's busiest moment when the world is made, so that a step in which more
/// bodies meet than ever before grows nothing. Only capacities change: each table keeps its order of entries
/// whatever its size, so what a step finds and the order it solves in stay the same.
/// </summary>
/// <remarks>
/// Jitter2 2.13 offers no setting for these: the tables are reached by name, and a table a later version renames or
/// removes is left as it is (it grows when it must, as before).
/// </remarks>
internal static class WorldTables
{
    /// <summary>Entries each table is given; a race's tables hold at most a few dozen.</summary>
    public const int Room = 64;

    static readonly string[] WorldTableNames =
    [
        "ccdBodies", "ccdBodySet", "ccdShapes", "ccdQueries", "ccdContacts", "ccdPairs",
        "arbiterPool", "islandPool", "handleToIsland", "islandRanges", "sortedContacts", "dispatchArbiters",
    ];

    const BindingFlags Fields = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    /// <summary>Makes the room; returns the tables it could not reach (none with Jitter2 2.13).</summary>
    public static List<string> Presize(World world)
    {
        var missed = new List<string>();
        foreach (var name in WorldTableNames)
            if (!Grow(typeof(World).GetField(name, Fields)?.GetValue(world), Room)) missed.Add(name);
        if (!Grow(world.DynamicTree.GetType().GetField("freeNodes", Fields)?.GetValue(world.DynamicTree), Room)) missed.Add("freeNodes");
        // The pools of contact records and islands are filled with fresh ones, each what the pool would make when empty.
        if (!Fill(world, "arbiterPool", Room)) missed.Add("arbiterPool (filled)");
        if (!Fill(world, "islandPool", Room)) missed.Add("islandPool (filled)");
        // The contact table is split in parts by key; each part gets its share.
        var arbiters = typeof(World).GetField("arbiters", Fields)?.GetValue(world);
        if (arbiters?.GetType().GetField("dictionaries", Fields)?.GetValue(arbiters) is Array { Length: > 0 } parts)
        {
            foreach (var part in parts)
                if (!Grow(part, Math.Max(4, 2 * Room / parts.Length))) { missed.Add("arbiters"); break; }
        }
        else missed.Add("arbiters");
        return missed;
    }

    static bool Fill(World world, string name, int count)
    {
        if (typeof(World).GetField(name, Fields)?.GetValue(world) is not { } pool) return false;
        var type = pool.GetType();
        if (!type.IsGenericType || type.GetGenericTypeDefinition() != typeof(Stack<>)) return false;
        var push = type.GetMethod("Push");
        if (type.GetGenericArguments()[0].GetConstructor(Fields, Type.EmptyTypes) is not { } make || push == null) return false;
        for (var i = ((ICollection)pool).Count; i < count; i++) push.Invoke(pool, [make.Invoke(null)]);
        return true;
    }

    static bool Grow(object? table, int capacity)
    {
        if (table == null) return false;
        var ensure = table.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public, [typeof(int)]);
        if (ensure == null) return false;
        ensure.Invoke(table, [capacity]);
        return true;
    }

}
