using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A collider's shape placed in its body's frame; it carries the collider so filters and queries find it.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, JVector offset, JMatrix rotation)
        : base(shape, offset, rotation) => Collider = collider;

    public Collider Collider { get; }
}
