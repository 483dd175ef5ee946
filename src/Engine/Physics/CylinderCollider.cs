/*
 * Turns a radius and height into a Jitter2 shape; both setters mark the shape dirty because
 * CreateShape bakes the scaled dimensions in.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A cylinder along the local Y axis, scaled like a capsule.</summary>
public sealed class CylinderCollider : Collider
{
    float _radius = 0.5f, _height = 1f;

    protected override void ResetShape() => (_radius, _height) = (0.5f, 1f);

    public float Radius { get => _radius; set { _radius = value; MarkShapeDirty(); } }
    public float Height { get => _height; set { _height = value; MarkShapeDirty(); } }

    /// <summary>
    /// With the default size, scale (2, 3, 1) passes Extent height 3 and radius 1.
    /// </summary>
    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new ColliderCylinder(this, Extent(_height * scale.Y), Extent(_radius * MathF.Max(scale.X, scale.Z)));
}
