namespace Engine;

/// <summary>A particle effect; the window host draws its live particles.</summary>
public sealed class ParticleEffect : Component
{
    public List<Particle> Live { get; } = new();
}
