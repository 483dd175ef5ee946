namespace Engine;

/// <summary>Tweens advance in scaled game time (real time for unscaled ones).</summary>
public sealed class TweenSystem : ILoopSystem
{
    public void Run(EngineContext context) => TweenEngine.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
}

/// <summary>The mute key (M), then the mixer: the frame's real time worth of sound.</summary>
public sealed class AudioSystem : ILoopSystem
{
    public void Run(EngineContext context) => Hear(Time.UnscaledDeltaTime);

    /// <summary>The mute key, then <paramref name="realDelta"/> seconds of sound; a paused frame hears its key too.</summary>
    internal static void Hear(float realDelta)
    {
        if (Input.KeyDown(Key.M) && !TextInput.Capturing) AudioMixer.Muted = !AudioMixer.Muted;
        AudioMixer.Update(realDelta);
    }
}

/// <summary>The UI's canvases lay out and fill the frame's draw list.</summary>
public sealed class UILayoutSystem : ILoopSystem
{
    public void Run(EngineContext context) => UISystem.Update();
}
