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

    /// <summary>Runs one frame on this input (see <see cref="FrameInput"/>); while paused, only what the pause lets run.</summary>
    public void Frame(float realDelta, Vector2 pointer, bool pointerHeld, IReadOnlyList<Key> keysHeld,
        int pointerPresses = 0, int pointerReleases = 0, IReadOnlyList<Key>? keysPressed = null, PadState pad = default)
    {
        var context = Context;
        context.Enter();
        context.Frame = new FrameInput(realDelta, pointer, pointerHeld, keysHeld, pointerPresses, pointerReleases, keysPressed, pad);
        Pause.RaiseWindowAway(context.PauseState);
        if (context.PauseState.Paused)
        {
            PausedFrame(context);
            return;
        }
        for (var i = 0; i < _systems.Length; i++) _systems[i].Run(context);
    }

    // No clock moves and no driver is asked: the game stays exactly where the pause found it. The UI still lays
    // out, draws and takes its clicks, the mixer hears its key, and the paused-frame hooks run, so that something
    // can resume.
    static void PausedFrame(EngineContext context)
    {
        context.TimeState.UnscaledDeltaTime = 0;
        context.TimeState.DeltaTime = 0;
        InputSystem.Feed(context, asDriven: false);
        context.Scene.FlushStarts();
        context.Scene.RunPausedFrameHooks();
        AudioSystem.Hear(context, 0);
        UISystem.Update(context);
        context.Scene.ProcessDestroys();
        context.Prefs.Flush();
        if (!context.PauseState.Paused) Input.ForgetStepEdges(context.InputState);
    }
}
