/*
 * Sizes a box shape; setting the size only marks it dirty, and BodySync calls CreateShape on its
 * next collider pass.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A box of <see cref="Size"/> around the collider's centre.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    public Vector3 Size { get => _size; set { _size = value; MarkShapeDirty(); } }

    protected override void ResetShape() => _size = Vector3.One;

    /// <summary>
    /// Extent works per side after scaling: 2 at scale 0 becomes 0.0001, and beyond MaxSize it
    /// throws.
    /// </summary>
    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new ColliderBox(this, Extent(_size.X * scale.X), Extent(_size.Y * scale.Y), Extent(_size.Z * scale.Z));
}
