using System.Numerics;

namespace Engine;

/// <summary>
/// Where a ray met a collider. A ray that starts inside a collider hits it at distance 0, with the
/// normal facing back along the ray.
/// </summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);
