using System.Collections;

namespace Engine;

/// <summary>Yield this from a routine to resume after that many seconds of game time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this from a routine to resume after that many seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A running resumable routine; nested enumerators yielded by it run to their end first.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component Owner = null!;
    internal float WaitGame;
    internal double WaitRealUntil;

    public bool IsDone { get; internal set; }
    public void Stop() => IsDone = true;
}
