using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// A move from state <paramref name="From"/> (null or "Any": from any state) to <paramref name="To"/> when
/// every condition holds and, with an <paramref name="ExitTime"/>, once the state has played that many
/// cycles (normalised time). It cross-fades over <paramref name="Duration"/> seconds and consumes the
/// triggers it tests. A transition from any state never re-enters the state it leads to unless
/// <paramref name="CanTransitionToSelf"/>.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed record AnimationTransition(
    string? From,
    string To,
    float Duration = 0f,
    IReadOnlyList<AnimationCondition>? Conditions = null,
    float? ExitTime = null,
    bool CanTransitionToSelf = false)
{
    public const string AnyState = "Any";

    public bool IsFromAnyState => From is null or AnyState;
}
