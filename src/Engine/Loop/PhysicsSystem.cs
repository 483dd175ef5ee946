using System.Diagnostics;

namespace Engine;

/// <summary>
/// Runs the fixed physics steps the frame's game time owes: for each, the physics-step hooks, the simulation
/// (which raises the contact and trigger hooks), then the starts of what those created.
/// </summary>
public sealed class PhysicsSystem : ILoopSystem
{
    float _debt;

    public void Run(EngineContext context)
    {
        var scene = context.Scene;
        var clock = context.TimeState;
        scene.FlushStarts();
        _debt += clock.DeltaTime;
        var step = clock.PhysicsStep;
        while (step > 0 && _debt >= step)
        {
            Input.BeginPhysicsStep(context.InputState);
            try { scene.RunPhysicsHooks(); }
            finally { Input.EndPhysicsStep(context.InputState); }
            if (scene.Physics is { } physics)
            {
                var started = Stopwatch.GetTimestamp();
                physics.Step(step);
                context.SimulationTicks += Stopwatch.GetTimestamp() - started;
                context.SimulationSteps++;
            }
            scene.FlushStarts();
            _debt -= step;
            step = clock.PhysicsStep;
        }
    }
}
