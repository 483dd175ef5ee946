namespace Engine;

/// <summary>The every-frame hooks, after the starts still owed.</summary>
public sealed class FrameHooksSystem : ILoopSystem
{
    public void Run(EngineContext context)
    {
        context.Scene.FlushStarts();
        context.Scene.RunFrameHooks();
    }
}

/// <summary>Delayed destructions and timed calls count down in game time.</summary>
public sealed class TimedCallsSystem : ILoopSystem
{
    public void Run(EngineContext context)
    {
        var dt = context.TimeState.DeltaTime;
        context.Scene.TickDelayedDestroys(dt);
        context.Scene.Timers.Update(dt);
    }
}

/// <summary>Resumable routines.</summary>
public sealed class RoutinesSystem : ILoopSystem
{
    public void Run(EngineContext context) => context.Scene.Routines.Update(context.TimeState.DeltaTime, context.TimeState.RealTime);
}

/// <summary>The late-frame hooks (the follow camera), once everything else has moved.</summary>
public sealed class LateFrameHooksSystem : ILoopSystem
{
    public void Run(EngineContext context) => context.Scene.RunLateFrameHooks();
}

/// <summary>Destruction takes effect at the end of the frame.</summary>
public sealed class DestroySystem : ILoopSystem
{
    public void Run(EngineContext context) => context.Scene.ProcessDestroys();
}

/// <summary>The frame's writes reach the save file.</summary>
public sealed class SaveSystem : ILoopSystem
{
    public void Run(EngineContext context) => context.Prefs.Flush();
}
