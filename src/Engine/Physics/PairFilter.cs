using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The world's two collision filters. The broad phase only reads flags, since it may run on several
/// threads at once; the narrow phase hands every detected pair to the world, which drops ignored
/// pairs and triggers (recording the overlap) and records solid contacts for the contact hooks.
/// </summary>
internal sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter, INarrowPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is not IColliderShape a || proxyB is not IColliderShape b || (Collides(a.Collider) && Collides(b.Collider));

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
        shapeA is not IColliderShape a || shapeB is not IColliderShape b || world.Report(a.Collider, b.Collider, pointA, pointB, normal);

    static bool Collides(Collider c) => c.Body is not { } body || body.DetectCollisions;
}
