using System.Numerics;

namespace Engine;

public enum ParticleShape { Cube, Quad, Sphere }

/// <summary>One live particle of an effect, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Vector3 Rotation;      // Euler degrees
    public Vector3 AngularVelocity;
    public float Size;
    public Color Color;
    public float Age;
    public float Lifetime;
    public ParticleShape Shape;
}
