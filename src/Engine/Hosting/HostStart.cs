using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// What every host does to start: the engine context with its stores, the content's component types, the options'
/// switches, the loop with its systems in frame order, and the scene.
/// </summary>
public static class HostStart
{
    /// <summary>
    /// The frame, in order: the clock; input; the fixed physics steps the game time owes (each: physics-step hooks,
    /// simulation, contact and trigger hooks); every-frame hooks; delayed destructions and timed calls; routines;
    /// tweens; the mixer; the UI's layout; late-frame hooks (the follow camera); destruction; the save.
    /// </summary>
    public static ILoopSystem[] Systems() =>
    [
        new ClockSystem(),
        new InputSystem(),
        new PhysicsSystem(),
        new FrameHooksSystem(),
        new TimedCallsSystem(),
        new RoutinesSystem(),
        new TweenSystem(),
        new AudioSystem(),
        new UILayoutSystem(),
        new LateFrameHooksSystem(),
        new DestroySystem(),
        new SaveSystem(),
    ];

    /// <summary>
    /// Builds and enters a context for a screen of this size, and a loop over <see cref="Systems"/>; then loads the
    /// options' scene. <paramref name="beforeScene"/> runs once the stores are open and before the scene loads.
    /// </summary>
    public static GameLoop Start(HostOptions options, int screenWidth, int screenHeight, string? shotsDir = null,
        Action<EngineContext>? beforeScene = null)
    {
        foreach (var a in options.GameAssemblies.Append(typeof(HostStart).Assembly))
        {
            // A game registers what its content names by name (animation clips and graphs) in its
            // assembly's initializer; run it before any template loads.
            RuntimeHelpers.RunModuleConstructor(a.ManifestModule.ModuleHandle);
            ComponentTypes.Register(a);
        }
        AudioClipLoader.Register();
        SpriteLoader.Register();
        var prefs = options.DataDir == null ? new PersistentStore() : new PersistentStore(options.DataDir, options.Log, options.LogPrefix);
        var context = new EngineContext(options.Seed, screenWidth, screenHeight, options.ContentRoot, prefs);
        context.Enter();
        context.ScreenState.SafeInsets = options.SafeInsets;
        if (WindowLimits.FitInsets(options.SafeInsets, screenWidth, screenHeight) is var fit && fit != options.SafeInsets)
            options.Log.WriteLine(LogLine.Of(options.LogPrefix,
                $"the safe-area insets {Insets(options.SafeInsets)} would leave less than half the {screenWidth}x{screenHeight} screen; using {Insets(fit)}."));
        foreach (var hook in options.OnStart) hook(context);
        context.CaptureState.Directory = shotsDir;
        AudioMixer.Start(context.MixerState, options.Muted, options.Log, options.LogPrefix);
        beforeScene?.Invoke(context);
        var loop = new GameLoop(context, Systems());
        if (options.ScenePath != null)
        {
            var template = context.Resources.LoadTemplate(options.ScenePath)
                ?? throw new ContentException($"no scene at '{options.ScenePath}' in {options.ContentRoot}");
            StartPhases.Mark("the scene's templates read");
            context.Scene.Instantiate(template);
            StartPhases.Mark("the scene built");
        }
        return loop;
    }

    static string Insets((int Left, int Top, int Right, int Bottom) i) => $"{i.Left},{i.Top},{i.Right},{i.Bottom}";
}
