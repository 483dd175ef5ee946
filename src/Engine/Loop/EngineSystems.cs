namespace Engine;

/// <summary>Tweens advance in scaled game time (real time for unscaled ones).</summary>
public sealed class TweenSystem : ILoopSystem
{
    public void Run(EngineContext context) => TweenEngine.Update(context.TweenState, context.TimeState.DeltaTime, context.TimeState.UnscaledDeltaTime);
}

/// <summary>The mute key (M), then the mixer: the frame's real time worth of sound.</summary>
public sealed class AudioSystem : ILoopSystem
{
    public void Run(EngineContext context) => Hear(context, context.TimeState.UnscaledDeltaTime);

    /// <summary>The mute key, then <paramref name="realDelta"/> seconds of sound; a paused frame hears its key too.</summary>
    internal static void Hear(EngineContext context, float realDelta)
    {
        var mixer = context.MixerState;
        if (context.InputState.Down.Contains(Key.M) && !TextInput.Of(context).Capturing) mixer.Muted = !mixer.Muted;
        AudioMixer.Update(mixer, realDelta);
    }
}

/// <summary>The UI's canvases lay out and fill the frame's draw list.</summary>
public sealed class UILayoutSystem : ILoopSystem
{
    public void Run(EngineContext context) => UISystem.Update(context);
}
