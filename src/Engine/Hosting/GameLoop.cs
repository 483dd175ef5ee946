using System.Numerics;

namespace Engine;

/// <summary>
/// One frame: the host's input goes into its context, then each of the host's systems runs once, in the order
/// the host listed them (<see cref="HostStart.Systems"/>). Drawing is the host's, after the frame.
/// </summary>
public sealed class GameLoop
{
    readonly ILoopSystem[] _systems;

    public GameLoop(EngineContext context, IEnumerable<ILoopSystem> systems)
    {
        Context = context;
        _systems = systems.ToArray();
    }

    public EngineContext Context { get; }
    public Scene Scene => Context.Scene;
    public IReadOnlyList<ILoopSystem> Systems => _systems;

    /// <summary>Stopwatch ticks the current host spent in the physics simulation, and the steps it ran: for benchmarks.</summary>
    public static long SimulationTicks => EngineContext.Current.SimulationTicks;
    public static long SimulationSteps => EngineContext.Current.SimulationSteps;

    public void Frame(float realDelta, Vector2 pointer, bool pointerHeld, IReadOnlyList<Key> keysHeld)
    {
        var context = Context;
        context.Enter();
        context.Frame = new FrameInput(realDelta, pointer, pointerHeld, keysHeld);
        for (var i = 0; i < _systems.Length; i++) _systems[i].Run(context);
    }
}
