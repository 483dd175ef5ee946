/*
 * Casts a ray in two stages: the broad-phase tree collects candidate proxies through ProxySink,
 * then each candidate's own shape is tested and the hits are sorted. Both lists are reused, so
 * each Cast overwrites the previous Hits.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>Rays against the world's shapes, through its broad-phase tree; every hit, nearest first.</summary>
internal sealed class RayQueries(World world)
{
    /// <summary>
    /// Ties fall back to collider id, because List.Sort is unstable and could order equal distances
    /// either way.
    /// </summary>
    static readonly Comparison<RayHit> ByDistance = static (a, b) =>
        a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.Id.CompareTo(b.Collider.Id);

    readonly List<IDynamicTreeProxy> _proxies = new();

    /// <summary>The hits of the last ray, nearest first; kept for the next ray.</summary>
    public List<RayHit> Hits { get; } = new();

    public void Cast(Vector3 origin, Vector3 direction, float maxDistance)
    {
        Hits.Clear();
        var length = direction.Length();
        // The negated comparisons also reject NaN, leaving Hits empty.
        if (!(length > 0) || !(maxDistance >= 0)) return;
        // Unit length makes lambda a distance, comparable with maxDistance.
        var dir = direction / length;
        JVector o = origin, d = dir;
        _proxies.Clear();
        var sink = new ProxySink(_proxies);
        world.DynamicTree.Query(ref sink, in o, in d);
        foreach (var proxy in _proxies)
        {
            // Skips a shape that is not its collider's current one.
            if (proxy is not RigidBodyShape shape || proxy is not IColliderShape { Collider: var c } || c.Shape != shape || !c.Enabled) continue;
            if (!shape.RayCast(in o, in d, out var normal, out var lambda) || lambda > maxDistance) continue;
            Vector3 n = normal;
            Hits.Add(new RayHit(c, origin + dir * lambda, n == Vector3.Zero ? -dir : n, lambda));
        }
        Hits.Sort(ByDistance);
    }

    readonly struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
