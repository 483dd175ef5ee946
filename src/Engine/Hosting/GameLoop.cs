using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// One frame, in order: input, the fixed physics steps the elapsed game time owes (each: physics-step hooks,
/// simulation, contact and trigger hooks), frame hooks, timed calls and routines, tweens, late-frame hooks
/// (the follow camera), destruction, the save. Drawing is the host's.
/// </summary>
public sealed class GameLoop
{
    float _physicsDebt;

    public GameLoop(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Systems that run once a frame right after the tweens (audio fades, UI layout); given game and real seconds.</summary>
    public static List<Action<float, float>> FrameSystems { get; } = new();

    /// <summary>Stopwatch ticks spent in the physics simulation since the host started, and the steps run: for benchmarks.</summary>
    public static long SimulationTicks { get; private set; }
    public static long SimulationSteps { get; private set; }

    /// <summary>Resets every piece of process-wide state, engine and game, for a new host.</summary>
    public static void ResetProcessState(int seed, int screenWidth, int screenHeight, IEnumerable<Assembly> gameAssemblies)
    {
        Time.Reset();
        Input.Reset();
        SimulationTicks = SimulationSteps = 0;
        Screen.Reset(screenWidth, screenHeight);
        Rng.Reseed(seed);
        TweenEngine.Reset();
        var assemblies = gameAssemblies.Append(typeof(GameLoop).Assembly).ToList();
        foreach (var a in assemblies) ComponentTypes.Register(a);
        ResetOnHostStartAttribute.RunAll(assemblies);
        Scene.Current = new Scene();
    }

    public void Frame(float realDelta, Vector2 pointer, bool pointerHeld, IReadOnlyList<Key> keysHeld)
    {
        var scene = Scene;
        Scene.Current = scene;
        var dt = MathF.Min(realDelta, Time.MaxFrameTime) * Time.TimeScale;
        Time.UnscaledDeltaTime = realDelta;
        Time.DeltaTime = dt;
        Time.RealTime += realDelta;
        Time.GameTime += dt;
        Time.FrameCount++;

        Input.Driver?.Drive(ref pointer, ref pointerHeld);
        Input.Feed(pointer, pointerHeld, keysHeld);
        if (Input.RawPointerDown)
            for (var i = 0; i < scene.PointerFilters.Count; i++)
                if (scene.PointerFilters[i].HitTest(Input.PointerPosition)) { Input.ClaimPointer(); break; }

        scene.FlushStarts();
        _physicsDebt += dt;
        var step = Time.PhysicsStep;
        while (step > 0 && _physicsDebt >= step)
        {
            Input.BeginPhysicsStep();
            try { scene.RunPhysicsHooks(); }
            finally { Input.EndPhysicsStep(); }
            if (scene.Physics is { } physics)
            {
                var started = System.Diagnostics.Stopwatch.GetTimestamp();
                physics.Step(step);
                SimulationTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
                SimulationSteps++;
            }
            scene.FlushStarts();
            _physicsDebt -= step;
            step = Time.PhysicsStep;
        }

        scene.FlushStarts();
        scene.RunFrameHooks();
        scene.TickDelayedDestroys(dt);
        scene.Timers.Update(dt);
        scene.Routines.Update(dt);
        TweenEngine.Update(dt, realDelta);
        for (var i = 0; i < FrameSystems.Count; i++) FrameSystems[i](dt, realDelta);
        scene.RunLateFrameHooks();
        scene.ProcessDestroys();
        PersistentStore.Current.Flush();
    }
}
