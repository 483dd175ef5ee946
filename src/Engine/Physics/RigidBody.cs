using System.Numerics;

namespace Engine.Physics;

/// <summary>A body moved by the physics simulation; its velocity is read and written directly.</summary>
public sealed class RigidBody : Component
{
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public bool IsKinematic { get; set; }
    public bool DetectCollisions { get; set; } = true;

    /// <summary>Adds an instantaneous change of velocity, whatever the mass.</summary>
    public void AddVelocityChange(Vector3 change) => Velocity += change;
}
