using System.Numerics;

namespace Engine;

/// <summary>Physics operations on the current scene, and the engine's gravity.</summary>
public static class PhysicsQueries
{
    public static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    /// <summary>The acceleration that pulls every body with <see cref="RigidBody.UseGravity"/>; each host starts with the default.</summary>
    public static Vector3 Gravity { get => EngineContext.Current.Gravity; set => EngineContext.Current.Gravity = value; }

    /// <inheritdoc cref="PhysicsWorld.RaycastAll(Vector3, Vector3, float)"/>
    public static RayHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity) =>
        Scene.Current.Physics is PhysicsWorld world ? world.RaycastAll(origin, direction, maxDistance) : [];

    /// <inheritdoc cref="PhysicsWorld.RaycastAll(Vector3, Vector3, float, Span{RayHit})"/>
    public static int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, Span<RayHit> results) =>
        Scene.Current.Physics is PhysicsWorld world ? world.RaycastAll(origin, direction, maxDistance, results) : 0;

    /// <inheritdoc cref="PhysicsWorld.IgnoreCollision"/>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.SceneObject.Scene != b.SceneObject.Scene) throw new ArgumentException("the colliders belong to different scenes");
        PhysicsWorld.Of(a.SceneObject.Scene).IgnoreCollision(a, b, ignore);
    }
}
