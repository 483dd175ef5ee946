using System.Numerics;

namespace Engine;

/// <summary>
/// One side of a solid contact, as a contact hook sees it. The world hands out the same instance for
/// every hook, so read what you need during the call and keep copies rather than the contact.
/// </summary>
public sealed class Contact
{
    readonly Vector3[] _points = new Vector3[PhysicsWorld.MaxContactPoints];
    int _count;

    /// <summary>This side's collider.</summary>
    public Collider Collider { get; private set; } = null!;
    public Collider Other { get; private set; } = null!;
    /// <summary>The object that carries the other collider (tag that object).</summary>
    public SceneObject OtherObject => Other.SceneObject;
    /// <summary>World points of the contact, at least one; for an end, the last ones seen.</summary>
    public ReadOnlySpan<Vector3> Points => _points.AsSpan(0, _count);
    /// <summary>Unit direction that pushes this collider away from the other.</summary>
    public Vector3 Normal { get; private set; }

    internal void Set(Collider self, Collider other, Vector3 normal, ReadOnlySpan<Vector3> points)
    {
        Collider = self;
        Other = other;
        Normal = normal;
        _count = Math.Min(points.Length, _points.Length);
        points[.._count].CopyTo(_points);
    }
}
