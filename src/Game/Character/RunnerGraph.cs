using System.Runtime.CompilerServices;
using Engine;
using static Engine.ConditionMode;


// The graph of a racing figure, registered as "runner". Each look is entered from any state when its
// flag is on and every flag that outranks it is off: Dead, then Win, then Falling, then Walking;
// with none of them the figure idles. "Idle" is declared for callers that set it; no transition reads it.
internal static class RunnerGraph
{
    public const string Name = "runner";
    const float Fade = 0.15f;

    // Content names the graph and its clips, so they must be known before the first template loads: a host
    // runs this when it takes the game's assembly (HostStart), and again is harmless.
#pragma warning disable CA2255 // the game's assembly is handed to a host, which runs its initializer first
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        foreach (var clip in RunnerClips.All()) AnimationClips.Register(clip);
        AnimationGraph.Register(Name, Build());
    }

    static readonly string[] Ranked = ["Dead", "Win", "Falling", "Walking"];
    static readonly string[] Clips = ["dead", "win", "fall", "run"];

    public static AnimationGraph Build()
    {
        var parameters = new[] { "Idle", "Walking", "Win", "Falling", "Dead" }
            .Select(n => new AnimationParameter(n, AnimationParameterKind.Bool));
        var states = new List<AnimationState> { new("idle", "idle") };
        var transitions = new List<AnimationTransition>();
        for (var i = 0; i < Ranked.Length; i++)
        {
            states.Add(new AnimationState(Clips[i], Clips[i]));
            var conditions = Ranked.Take(i).Select(n => new AnimationCondition(n, IfNot))
                .Append(new AnimationCondition(Ranked[i], If)).ToArray();
            transitions.Add(new AnimationTransition(null, Clips[i], Fade, conditions));
        }
        transitions.Add(new AnimationTransition(null, "idle", Fade, Ranked.Select(n => new AnimationCondition(n, IfNot)).ToArray()));
        return new AnimationGraph(parameters, states, transitions, "idle");
    }
}
