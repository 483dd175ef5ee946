using System.Numerics;

namespace Engine;

/// <summary>
/// Everything one running game owns: its clock, input, screen, random generator, tweens, mixer, UI, stores, scene
/// and the game's own per-run singletons. A host builds one and enters it before it runs a frame or lets a caller
/// reach its scene, so two hosts in one process never see each other. The engine's static facades
/// (<see cref="Time"/>, <see cref="Input"/>, <see cref="Screen"/>, <see cref="Rng"/> and the rest) read
/// <see cref="Current"/>.
/// </summary>
public sealed class EngineContext
{
    // Each thread runs the host it entered last (test classes may run side by side on their own threads). A thread
    // that entered none has no game to read: guessing one (the last any thread entered, an idle one) would let a
    // missed Enter read or change another host without a sign, so it is refused.
    [ThreadStatic] static EngineContext? t_current;

    readonly Dictionary<Type, object> _singletons = new();

    public EngineContext(int seed, int screenWidth, int screenHeight, string contentRoot, PersistentStore? prefs = null)
        : this(seed, screenWidth, screenHeight, contentRoot, prefs, null)
    {
    }

    EngineContext(int seed, int screenWidth, int screenHeight, string contentRoot, PersistentStore? prefs, Scene? scene)
    {
        Random = new RandomState(seed);
        ScreenState = new Screen.State(screenWidth, screenHeight);
        Resources = new ResourceStore(contentRoot);
        Prefs = prefs ?? new PersistentStore();
        Scene = scene ?? new Scene(this);
    }

    /// <summary>The context of a scene made on its own, outside any host: a small world of its own, never entered.</summary>
    internal static EngineContext Of(Scene scene) => new(1, 450, 975, ResourceStore.DefaultRoot(), null, scene);

    /// <summary>The context this thread entered last; a thread that entered none is refused with <see cref="NoContextException"/>.</summary>
    public static EngineContext Current => t_current ?? throw new NoContextException();

    /// <summary>Whether this thread has entered a context, so that the facades answer.</summary>
    public static bool HasCurrent => t_current != null;

    /// <summary>Makes this the context the facades read on this thread.</summary>
    public void Enter() => t_current = this;

    internal Time.State TimeState { get; } = new();
    internal Input.State InputState { get; } = new();
    internal Pause.State PauseState { get; } = new();
    internal Screen.State ScreenState { get; }
    internal RandomState Random { get; set; }
    internal TweenEngine.State TweenState { get; } = new();
    internal AudioMixer.State MixerState { get; } = new();
    internal UISystem.State UIState { get; } = new();
    internal AppFlags.State FlagState { get; } = new();
    internal FrameCapture.State CaptureState { get; } = new();
    internal Vector3 Gravity { get; set; } = PhysicsQueries.DefaultGravity;
    internal int ParticleEffectsCreated { get; set; }
    /// <summary>Stopwatch ticks spent in the physics simulation, and the steps run: for benchmarks.</summary>
    internal long SimulationTicks { get; set; }
    internal long SimulationSteps { get; set; }

    /// <summary>The frame the loop is running: what the host read from its devices.</summary>
    public FrameInput Frame;

    public Scene Scene { get; internal set; }

    /// <summary>Whether no frame of this run is ever drawn (<see cref="HostOptions.Unseen"/>): work done only for the picture may be skipped.</summary>
    public bool Unseen { get; internal set; }
    public ResourceStore Resources { get; internal set; }
    public PersistentStore Prefs { get; internal set; }
    public DrawList2D DrawList { get; } = new();

    /// <summary>This run's one instance of <typeparamref name="T"/>, made on first use (a game's lazy singleton).</summary>
    public T Singleton<T>(Func<T> make) where T : class
    {
        if (_singletons.TryGetValue(typeof(T), out var o)) return (T)o;
        var made = make();
        _singletons[typeof(T)] = made;
        return made;
    }

    /// <summary>Replaces this run's instance of <typeparamref name="T"/>.</summary>
    public void SetSingleton<T>(T value) where T : class => _singletons[typeof(T)] = value;

    /// <summary>The seeded generator behind <see cref="Rng"/>.</summary>
    internal sealed class RandomState(int seed)
    {
        public int Seed { get; } = seed;
        public Random Generator { get; } = new(seed);
    }
}
