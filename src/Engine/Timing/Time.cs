namespace Engine;

/// <summary>
/// The three time bases: scaled game time, the fixed physics step, and real time.
/// The loop caps a frame's game time at <see cref="MaxFrameTime"/> so a stall never floods the physics.
/// </summary>
public static class Time
{
    public const float DefaultPhysicsStep = 0.02f;
    public const float MaxFrameTime = 0.25f;

    /// <summary>Game seconds of this frame (scaled and capped).</summary>
    public static float DeltaTime { get; internal set; }
    /// <summary>Real seconds of this frame.</summary>
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>The length of one physics step.</summary>
    public static float PhysicsStep { get; set; } = DefaultPhysicsStep;
    public static float TimeScale { get; set; } = 1f;
    /// <summary>Game seconds since the host started.</summary>
    public static double GameTime { get; internal set; }
    /// <summary>Real seconds since the host started (the host's clock; fixed steps in the headless host).</summary>
    public static double RealTime { get; internal set; }
    public static long FrameCount { get; internal set; }

    internal static void Reset()
    {
        DeltaTime = 0; UnscaledDeltaTime = 0; PhysicsStep = DefaultPhysicsStep; TimeScale = 1f;
        GameTime = 0; RealTime = 0; FrameCount = 0;
    }
}
