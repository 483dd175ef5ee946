namespace Engine;

/// <summary>A named event a clip fires each time its playback passes <paramref name="Time"/> (normalised, 0..1).</summary>
public readonly record struct AnimationEvent(float Time, string Name);
