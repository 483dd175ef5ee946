using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// A capsule along the local Y axis; <see cref="Height"/> is end to end, caps included. The radius
/// scales with the larger of the X and Z scales, the height with the Y scale.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f, _height = 2f;

    protected override void ResetShape() => (_radius, _height) = (0.5f, 2f);

    public float Radius { get => _radius; set { _radius = value; MarkShapeDirty(); } }
    public float Height { get => _height; set { _height = value; MarkShapeDirty(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var radius = Extent(_radius * MathF.Max(scale.X, scale.Z));
        var height = Extent(_height * scale.Y);
        return new ColliderCapsule(this, radius, MathF.Max(0, height - 2 * radius));
    }
}
