namespace Engine;

/// <summary>Advances the three time bases by the frame's real seconds; game time is scaled and capped.</summary>
public sealed class ClockSystem : ILoopSystem
{
    public void Run(EngineContext context)
    {
        var clock = context.TimeState;
        var realDelta = context.Frame.RealDelta;
        var dt = MathF.Min(realDelta, Time.MaxFrameTime) * clock.TimeScale;
        clock.UnscaledDeltaTime = realDelta;
        clock.DeltaTime = dt;
        clock.RealTime += realDelta;
        clock.GameTime += dt;
        clock.FrameCount++;
    }
}
