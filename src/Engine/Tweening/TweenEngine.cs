namespace Engine.Tweening;

/// <summary>Advances every running tween once a frame.</summary>
public static class TweenEngine
{
    /// <summary>Called by the loop with the frame's game time and real time.</summary>
    internal static void Update(float dt, float unscaledDt) { }

    internal static void Reset() { }
}
