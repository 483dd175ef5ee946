using System.Text.Json.Serialization;

namespace Engine;

/// <summary>A parameter of an animation graph; <paramref name="Default"/> is 0 or 1 for a bool, the start value of an integer.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed record AnimationParameter(string Name, AnimationParameterKind Kind, int Default = 0);
