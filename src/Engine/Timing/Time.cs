namespace Engine;

/// <summary>
/// The three time bases: scaled game time, the fixed physics step, and real time, of the current host.
/// The loop caps a frame's game time at <see cref="MaxFrameTime"/> so a stall never floods the physics.
/// </summary>
public static class Time
{
    public const float DefaultPhysicsStep = 0.02f;
    public const float MaxFrameTime = 0.25f;

    /// <summary>One host's clock.</summary>
    internal sealed class State
    {
        public float DeltaTime, UnscaledDeltaTime, PhysicsStep = DefaultPhysicsStep, TimeScale = 1f;
        public double GameTime, RealTime;
        public long FrameCount;
    }

    static State S => EngineContext.Current.TimeState;

    /// <summary>Game seconds of this frame (scaled and capped).</summary>
    public static float DeltaTime { get => S.DeltaTime; internal set => S.DeltaTime = value; }
    /// <summary>Real seconds of this frame.</summary>
    public static float UnscaledDeltaTime { get => S.UnscaledDeltaTime; internal set => S.UnscaledDeltaTime = value; }
    /// <summary>The length of one physics step.</summary>
    public static float PhysicsStep { get => S.PhysicsStep; set => S.PhysicsStep = value; }
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    /// <summary>Game seconds since the host started.</summary>
    public static double GameTime { get => S.GameTime; internal set => S.GameTime = value; }
    /// <summary>Real seconds since the host started (the host's clock; fixed steps in the headless host).</summary>
    public static double RealTime { get => S.RealTime; internal set => S.RealTime = value; }
    public static long FrameCount { get => S.FrameCount; internal set => S.FrameCount = value; }
}
