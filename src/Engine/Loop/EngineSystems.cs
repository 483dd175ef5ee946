namespace Engine;

/// <summary>Tweens advance in scaled game time (real time for unscaled ones).</summary>
public sealed class TweenSystem : ILoopSystem
{
    public void Run(EngineContext context) => TweenEngine.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
}

/// <summary>The mixer: the frame's real time worth of sound.</summary>
public sealed class AudioSystem : ILoopSystem
{
    public void Run(EngineContext context) => AudioMixer.Update(Time.UnscaledDeltaTime);
}

/// <summary>The UI's canvases lay out and fill the frame's draw list.</summary>
public sealed class UILayoutSystem : ILoopSystem
{
    public void Run(EngineContext context) => UISystem.Update();
}
