using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>A simulation shape that knows its collider, so filters and queries find it without a lookup.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

// A collider centred on its body's origin uses the plain shape; wrapping it in a transform would cost
// every collision test a pair of extra transforms.

internal sealed class ColliderBox(Collider collider, float x, float y, float z) : BoxShape(x, y, z), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderSphere(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderCapsule(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderCylinder(Collider collider, float height, float radius) : CylinderShape(height, radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>A collider's shape placed off its body's origin or turned in its frame.</summary>
internal sealed class ColliderPlacedShape(Collider collider, RigidBodyShape shape, JVector offset, JMatrix rotation)
    : TransformedShape(shape, offset, rotation), IColliderShape
{
    public Collider Collider { get; } = collider;
}
