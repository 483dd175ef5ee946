namespace Engine;

/// <summary>Advances the three time bases by the frame's real seconds; game time is scaled and capped.</summary>
public sealed class ClockSystem : ILoopSystem
{
    public void Run(EngineContext context)
    {
        var realDelta = context.Frame.RealDelta;
        var dt = MathF.Min(realDelta, Time.MaxFrameTime) * Time.TimeScale;
        Time.UnscaledDeltaTime = realDelta;
        Time.DeltaTime = dt;
        Time.RealTime += realDelta;
        Time.GameTime += dt;
        Time.FrameCount++;
    }
}
