namespace Engine;

/// <summary>
/// A burst of an effect: at <paramref name="Time"/> seconds into each cycle it emits <paramref name="Count"/>
/// particles, or a number drawn from Count..MaxCount when MaxCount is larger.
/// </summary>
public readonly record struct ParticleBurst(float Time, int Count, int MaxCount = 0);
