using System.Text.Json.Serialization;

namespace Engine;

/// <summary>One test of a transition on a parameter.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed record AnimationCondition(string Parameter, ConditionMode Mode = ConditionMode.If, int Value = 0);
