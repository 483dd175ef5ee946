using System.Text.Json.Serialization;

namespace Engine;

/// <summary>A state of an animation graph: it plays a clip (by name, or none) at a speed.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed record AnimationState(string Name, string? Clip = null, float Speed = 1f);
