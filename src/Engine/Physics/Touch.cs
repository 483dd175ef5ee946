using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>A pair of colliders touching or overlapping in one step; Lo has the smaller id.</summary>
internal struct Touch
{
    public Collider Lo, Hi;
    /// <summary>Pushes Hi away from Lo.</summary>
    public Vector3 Normal;
    public TouchPoints Points;
    public int Count;
}

[InlineArray(PhysicsWorld.MaxContactPoints)]
internal struct TouchPoints
{
    Vector3 _first;
}
