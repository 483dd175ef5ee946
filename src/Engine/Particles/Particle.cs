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
    /// <summary>Length along the velocity over <see cref="Size"/>: 1 is as long as wide; wind streaks are longer.</summary>
    public float Stretch;
    // What the effect's curves scale over the particle's life, and its own offset for the flutter.
    public float StartSize;
    public Color StartColor;
    public float Phase;
}
