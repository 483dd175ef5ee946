using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The world's two collision filters. The broad phase drops the pairs of bodies that detect no collisions and claims
/// every pair with a trigger in it for <see cref="TriggerEvents"/>; the narrow phase hands each solid pair it finds
/// touching to <see cref="ContactEvents"/>, which drops ignored pairs. The world steps on one thread only (a seeded
/// race must replay), so what they record is taken without a lock.
/// </summary>
internal sealed class PairFilter(TriggerEvents triggers, ContactEvents contacts) : IBroadPhaseFilter, INarrowPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        var ca = a.Collider;
        var cb = b.Collider;
        if (!Collides(ca) || !Collides(cb)) return false;
        if (!ca.IsTrigger && !cb.IsTrigger) return true;
        triggers.Collect((RigidBodyShape)proxyA, ca, (RigidBodyShape)proxyB, cb);
        return false;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
        shapeA is not IColliderShape a || shapeB is not IColliderShape b || contacts.Report(a.Collider, b.Collider, pointA, pointB, normal);

    static bool Collides(Collider c) => c.Body is not { } body || body.DetectCollisions;
}
