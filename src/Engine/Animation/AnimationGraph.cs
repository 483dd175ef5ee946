/*
 * Turns a graph written in names into one that runs on array positions. The constructor indexes
 * the parameters, then the states with their clips, and then compiles each transition against both
 * indexes, so that order matters. A rule broken on the way throws ArgumentException, which leaves
 * AnimationController free to index the compiled arrays without checking. A separate static
 * registry holds finished graphs by name.
 */
using System.Collections.Concurrent;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// The definition an <see cref="AnimationController"/> runs: parameters, states with their clips, and the
/// transitions between them. Immutable and checked when built; controllers share it. In content it is
/// either the name of a graph the game registered or an object with "parameters", "states",
/// "transitions" and an optional "default" state (docs/animation.md).
/// </summary>
[JsonConverter(typeof(AnimationGraphConverter))]
public sealed class AnimationGraph
{
    static readonly ConcurrentDictionary<string, AnimationGraph> Registered = new(StringComparer.Ordinal);

    readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);

    /// <summary>Builds and checks a graph; the first state is the default one unless <paramref name="defaultState"/> names another.</summary>
    public AnimationGraph(IEnumerable<AnimationParameter> parameters, IEnumerable<AnimationState> states,
        IEnumerable<AnimationTransition> transitions, string? defaultState = null)
    {
        Parameters = parameters.ToArray();
        States = states.ToArray();
        Transitions = transitions.ToArray();

        // A parameter's position here is also its slot in the controller's value array, so
        // compiled conditions can read values without a name lookup.
        for (var i = 0; i < Parameters.Count; i++)
        {
            var p = Parameters[i];
            if (string.IsNullOrEmpty(p.Name)) throw new ArgumentException($"parameter {i} has no name");
            if (!_parameterIndex.TryAdd(p.Name, i)) throw new ArgumentException($"parameter '{p.Name}' is declared twice");
        }
        if (States.Count == 0) throw new ArgumentException("a graph needs at least one state");
        Clips = new AnimationClip?[States.Count];
        for (var i = 0; i < States.Count; i++)
        {
            var s = States[i];
            if (string.IsNullOrEmpty(s.Name) || s.Name == AnimationTransition.AnyState)
                throw new ArgumentException($"state {i} needs a name other than '{AnimationTransition.AnyState}'");
            if (!_stateIndex.TryAdd(s.Name, i)) throw new ArgumentException($"state '{s.Name}' is declared twice");
            // The clip is looked up now and kept, so it must be registered before the graph is
            // built, and registering another under the same name later does not change this graph.
            // A state without a clip keeps a null entry, which the controller plays as a cleared
            // pose with a length of 1 s.
            if (s.Clip != null)
                Clips[i] = AnimationClips.Get(s.Clip) ?? throw new ArgumentException($"state '{s.Name}': no clip named '{s.Clip}'");
        }
        DefaultState = defaultState == null ? 0
            : _stateIndex.TryGetValue(defaultState, out var d) ? d
            : throw new ArgumentException($"the default state '{defaultState}' is not a state of the graph");

        var any = new List<CompiledTransition>();
        var byState = new List<CompiledTransition>[States.Count];
        for (var i = 0; i < States.Count; i++) byState[i] = new();
        for (var i = 0; i < Transitions.Count; i++)
        {
            var t = Compile(Transitions[i], i);
            // Declaration order is kept within each list and acts as priority: the controller
            // takes the first transition that is ready, trying the any-state list before the
            // current state's own.
            if (t.From < 0) any.Add(t); else byState[t.From].Add(t);
        }
        AnyStateTransitions = any.ToArray();
        StateTransitions = byState.Select(l => l.ToArray()).ToArray();
    }

    public IReadOnlyList<AnimationParameter> Parameters { get; }
    public IReadOnlyList<AnimationState> States { get; }
    public IReadOnlyList<AnimationTransition> Transitions { get; }
    internal AnimationClip?[] Clips { get; }
    internal int DefaultState { get; }
    internal CompiledTransition[] AnyStateTransitions { get; }
    internal CompiledTransition[][] StateTransitions { get; }

    /// <summary>
    /// Gives -1 for an unknown name, which the controller relies on to ignore parameters this graph
    /// lacks.
    /// </summary>
    public int ParameterIndex(string name) => _parameterIndex.GetValueOrDefault(name, -1);
    public int StateIndex(string name) => _stateIndex.GetValueOrDefault(name, -1);

    /// <summary>Makes a graph known to content by name.</summary>
    public static void Register(string name, AnimationGraph graph) => Registered[name] = graph;

    /// <summary>A registered graph, or null.</summary>
    public static AnimationGraph? Named(string name) => Registered.GetValueOrDefault(name);

    CompiledTransition Compile(AnimationTransition t, int i)
    {
        var where = $"transition {i} ({t.From ?? AnimationTransition.AnyState} -> {t.To})";
        // Stays -1 for a transition from any state; the constructor sorts on that sign.
        var from = -1;
        if (!t.IsFromAnyState && !_stateIndex.TryGetValue(t.From!, out from))
            throw new ArgumentException($"{where}: no state '{t.From}'");
        if (!_stateIndex.TryGetValue(t.To ?? "", out var to)) throw new ArgumentException($"{where}: no state '{t.To}'");
        // Written as a negated comparison so that NaN is rejected along with negative durations.
        // Zero is allowed and makes the controller switch at once, without a cross-fade.
        if (!(t.Duration >= 0)) throw new ArgumentException($"{where}: the cross-fade lasts 0 s or more");
        var conditions = t.Conditions ?? Array.Empty<AnimationCondition>();
        // With neither, the controller would find the transition ready on every frame and leave
        // the state as soon as it was entered.
        if (conditions.Count == 0 && t.ExitTime == null)
            throw new ArgumentException($"{where}: a transition needs a condition or an exit time");
        var compiled = new CompiledCondition[conditions.Count];
        for (var k = 0; k < conditions.Count; k++)
        {
            var c = conditions[k];
            if (!_parameterIndex.TryGetValue(c.Parameter ?? "", out var p))
                throw new ArgumentException($"{where}: no parameter '{c.Parameter}'");
            var kind = Parameters[p].Kind;
            // A trigger can only be tested for being set, a bool for either value, and the
            // remaining kind only by comparison with a number.
            var fits = kind switch
            {
                AnimationParameterKind.Bool => c.Mode is ConditionMode.If or ConditionMode.IfNot,
                AnimationParameterKind.Trigger => c.Mode is ConditionMode.If,
                _ => c.Mode is not (ConditionMode.If or ConditionMode.IfNot),
            };
            if (!fits) throw new ArgumentException($"{where}: a {kind} parameter '{c.Parameter}' cannot be tested with {c.Mode}");
            compiled[k] = new CompiledCondition(p, c.Mode, c.Value, kind == AnimationParameterKind.Trigger);
        }
        // NaN marks the lack of an exit time, and the controller tests for it before comparing.
        // Exit times count cycles and are not wrapped: on a 2 s clip, 0.5 is reached after 1 s of
        // state time and 1.5 after 3 s.
        return new CompiledTransition(from, to, t.Duration, compiled, t.ExitTime ?? float.NaN, t.CanTransitionToSelf);
    }

    internal readonly record struct CompiledCondition(int Parameter, ConditionMode Mode, int Value, bool IsTrigger)
    {
        /// <summary>
        /// Expects the array laid out in the order of Parameters, with bools and triggers stored as
        /// 0 or 1. Greater and the last case are strict: against a Value of 3, Greater holds at 4
        /// but not at 3. Testing a trigger does not clear it; the controller does that when it
        /// takes the transition.
        /// </summary>
        public bool Holds(int[] values)
        {
            var v = values[Parameter];
            return Mode switch
            {
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Equals => v == Value,
                ConditionMode.NotEquals => v != Value,
                ConditionMode.Greater => v > Value,
                _ => v < Value,
            };
        }
    }

    internal sealed record CompiledTransition(int From, int To, float Duration, CompiledCondition[] Conditions, float ExitTime, bool CanTransitionToSelf);
}
