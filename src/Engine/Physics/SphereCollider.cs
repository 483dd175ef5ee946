/*
 * Holds a sphere's radius and builds its physics shape from it and the scale; setting the radius
 * marks the shape dirty.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A sphere; a non-uniform scale takes its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    public float Radius { get => _radius; set { _radius = value; MarkShapeDirty(); } }

    protected override void ResetShape() => _radius = 0.5f;

    /// <summary>
    /// Radius 0.5 at scale (1, 3, 2) passes 0.5 * 3 = 1.5 to Extent.
    /// </summary>
    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new ColliderSphere(this, Extent(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));
}
